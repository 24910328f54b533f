/*
 * Tests a fish farm that fills with game time and is emptied by collecting. The constructor builds
 * a small scene by hand: a map, a catalogue of five fish, and one farm with its card, bar and
 * icon. The tests then step the world at 60 frames a second and read the farm's fields. A
 * collection is checked through the quantities in the catalogue, and the last test checks what an
 * open edit screen hides.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Island;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Fishing;

public sealed class FishFarmTests : IDisposable
{
    readonly GameWorld world = new();
    readonly Fishs catalogue;
    readonly List<Fish> commons = new();
    readonly Fish rare;
    readonly AutoFishing farm;

    public FishFarmTests()
    {
        // The current map is NONE, so a fish is local to this farm when its habitat names NONE.
        new SceneObject("Map").AddComponent<Map>().map = Types.Maps.NONE;
        catalogue = new SceneObject("Fishs", world.Managers).AddComponent<Fishs>();
        foreach (var name in new[] { "Sardine", "Anchovy", "Goby" })
            commons.Add(AddFish(name, Types.Rarity.NORMAL, Types.Maps.NONE));
        // A common fish of another map, and a rare one of this map: neither is paid by a common farm here.
        AddFish("Herring", Types.Rarity.NORMAL, Types.Maps.MAP_1);
        // Marlin differs from the three commons in both rarity and map.
        rare = AddFish("Marlin", Types.Rarity.GOLD, Types.Maps.MAP_2);

        var o = new SceneObject("FishFarm");
        farm = o.AddComponent<AutoFishing>();
        // Five fish in 100 seconds is one per 20 seconds of game time; the count is 5 * seconds /
        // 100, rounded and capped.
        farm.cap = 5;
        farm.tempo = 100;
        // Starts switched off, so finding it active later proves that the farm switched it on.
        farm.image = new SceneObject("Icon", o, active: false);
        var bar = new SceneObject("Bar", o);
        bar.AddComponent<RectTransform>();
        farm.barFarm = bar.AddComponent<BarController>();
        farm.barFarm.text = new SceneObject("Text", bar).AddComponent<Text>();
        farm.farmPanel = new SceneObject("Card", o);
        // A fixed seed makes the draw of species repeatable. The tests still compare only sums,
        // not which common was paid.
        Rand.InitState(9);
    }

    Fish AddFish(string name, Types.Rarity rarity, Types.Maps map)
    {
        var fish = new SceneObject(name, catalogue.Owner).AddComponent<Fish>();
        fish.name = name;
        fish.rarity = rarity;
        fish.localizations = [new LocalizationSettings { map = map, area = Types.FishingArea.BLUE, chance = 1 }];
        catalogue.fishs.Add(fish);
        return fish;
    }

    public void Dispose()
    {
        // The time scale is static and outlives this world, so a test that stopped it must not
        // leave it at 0 for the next one.
        Time.TimeScale = 1;
        world.Dispose();
    }

    /// <summary>
    /// Sums the whole catalogue, so a payment in a wrong species is counted too. Equal sums here
    /// and over the commons show that nothing went elsewhere.
    /// </summary>
    int Held() => catalogue.fishs.Sum(f => f.quantity);

    /// <summary>
    /// Rounds to whole frames, so 0.5 seconds is 30. At time scale 0 the frames still run, but game
    /// time stands still.
    /// </summary>
    void Run(float seconds) => world.Frames((int)MathF.Round(seconds * 60));

    /// <summary>
    /// The last case would be 20 fish without the cap of 5.
    /// </summary>
    [Theory]
    [InlineData(10f, 0)]   // 0.5 goes to the even 0
    [InlineData(30f, 2)]   // 1.5 goes to the even 2
    [InlineData(50f, 2)]   // 2.5 too
    [InlineData(100f, 5)]
    [InlineData(400f, 5)]
    public void The_farm_fills_linearly_to_its_cap_rounding_halves_to_even(float seconds, int fish) =>
        Assert.Equal(fish, AutoFishing.Fill(5, seconds, 100));

    [Fact]
    public void The_farm_fills_on_game_time_shows_its_count_and_its_icon_once_it_holds_a_fish()
    {
        // At normal speed these 50 seconds would give 2 fish, so a count of 0 shows that the farm
        // follows scaled time.
        Time.TimeScale = 0;
        Run(50);
        Assert.Equal(0, farm.quantidadeAtual);

        Time.TimeScale = 1;
        // 5 * 45 / 100 is 2.25, hence 2 fish.
        Run(45);
        Assert.Equal(2, farm.quantidadeAtual);
        Assert.Equal("2/5", farm.barFarm!.text!.text);
        Assert.True(farm.image!.ActiveSelf);
        // The cast unboxes, so the report must hold an int; another number type would throw.
        Assert.Equal(2, (int)Report()["fill"]!);
    }

    [Fact]
    public void Collecting_pays_each_fish_as_one_common_fish_of_this_map_and_starts_again_from_empty()
    {
        Run(60); // 3 fish
        Assert.Equal(3, farm.quantidadeAtual);
        farm.getfishfarm();

        Assert.Equal(3, Held());
        Assert.Equal(3, commons.Sum(f => f.quantity));
        Assert.Equal(0, rare.quantity);
        Assert.Equal((0, 0f), (farm.quantidadeAtual, farm.curTime));
        // No other part of a catch: not known, no records.
        Assert.All(commons, f => Assert.False(f.know));
        // Lets the farm redraw its text; the 0.05 fish grown meanwhile rounds to 0.
        Run(1);
        Assert.Equal("0/5", farm.barFarm!.text!.text);
    }

    [Fact]
    public void Collecting_an_empty_farm_only_restarts_the_filling()
    {
        // A quarter of a fish rounds to none, yet curTime has moved, so the reset below is
        // visible.
        Run(5);
        farm.getfishfarm();
        Assert.Equal(0, Held());
        Assert.Equal(0f, farm.curTime);
    }

    [Fact]
    public void A_farm_of_a_rarity_this_map_lacks_pays_nothing_says_so_and_keeps_its_fish()
    {
        // No fish in the catalogue is SILVER, so there is nothing to pay with. The farm is full
        // after 100 seconds, and those 5 fish must survive the failed collection.
        farm.rarity = Types.Rarity.SILVER;
        Run(100);
        farm.getfishfarm();

        Assert.Equal(0, Held());
        Assert.Equal(5, farm.quantidadeAtual);
        Assert.Contains(world.Log.Infos, l => l.Contains(AutoFishing.NoFishKey));
        // Messages starting with "Fishs:" are tolerated; an error with any other start fails the
        // test.
        Assert.DoesNotContain(world.Log.Errors, e => !e.StartsWith("Fishs:"));
    }

    [Theory]
    [InlineData("island")]
    [InlineData("boat")]
    [InlineData("house")]
    public void An_edit_mode_hides_the_farm_card_and_the_HUD_canvases_outside_its_screen_until_it_closes(string mode)
    {
        new SceneObject("Player").AddComponent<Player>();
        var hud = new SceneObject("Hud", world.Managers).AddComponent<MainScreenManager>();
        var language = new SceneObject("LanguageCanvas");
        var settings = new SceneObject("HudSettings");
        hud.subCanvas = [language, settings];
        // 1.5 rounds to 2 fish, so the icon is on before the edit mode opens and its hiding can be
        // seen.
        Run(30);
        Assert.True(farm.farmPanel!.ActiveSelf && farm.image!.ActiveSelf && language.ActiveSelf && settings.ActiveSelf);

        var screen = new SceneObject("Screen");
        if (mode == "island") new SceneObject("IslandEdit", world.Managers).AddComponent<EditMapManager>().screen = screen;
        else
        {
            var edit = new SceneObject("InteriorEdit", world.Managers).AddComponent<MyShipScreen>();
            // One component serves both modes through two screens. Only one is set per case, so
            // each must hide the card by itself.
            if (mode == "boat") edit.screen = screen;
            else edit.screen2 = screen;
        }
        Run(0.5f);
        Assert.False(farm.farmPanel.ActiveSelf || farm.barFarm!.Owner.ActiveSelf || farm.image.ActiveSelf);
        Assert.False(language.ActiveSelf || settings.ActiveSelf);

        // Only the screen goes inactive; its manager stays in the scene, so the hiding must follow
        // the screen and not the manager's presence.
        screen.SetActive(false);
        Run(0.5f);
        Assert.True(farm.farmPanel.ActiveSelf && farm.barFarm.Owner.ActiveSelf && farm.image.ActiveSelf);
        Assert.True(language.ActiveSelf && settings.ActiveSelf);
    }

    Dictionary<string, object?> Report()
    {
        var values = new Dictionary<string, object?>();
        farm.Report(values);
        return values;
    }
}
