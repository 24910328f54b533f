/*
 * Checks the garden of the booted island through the managers' static instances. The constructor
 * takes the world to the island before each test, so the tests start from a built scene. The first
 * test drives a whole visit: it starts the hand-over cinematic, runs frames until the garden
 * opens, reads the cards, camera and slider, then clicks Done. The other two look at the condition
 * of the opening cinematic and at the plant templates the seeds refer to. Language and input are
 * static state, so they are set before the boot and put back in Dispose.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Tests.Island;

/// <summary>The island's garden as the content builds it: its screen, Maren's hand-over that opens it, and the seeds' plants.</summary>
public sealed class GardenContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public GardenContentTests()
    {
        // The language has to be fixed before the boot, because the cards' names are compared with
        // English text such as "Beetroot Seeds".
        DeviceLanguage.Override(SystemLanguage.English);
        Input.Reset();
        world.BootToIsland();
    }

    public void Dispose()
    {
        DeviceLanguage.Override(null);
        Input.Reset();
        world.Dispose();
    }

    [BootContentFact]
    public void Marens_hand_over_opens_the_garden_over_its_first_plot_with_a_card_for_each_owned_seed_and_done_closes_it()
    {
        var garden = AgricultureManager.instance!;
        var bounds = AgricultureController.instance?.moveBounds;
        // These references are dereferenced with ! further down, so a missing part is reported
        // here first.
        Assert.All(new EngineObject?[] { garden.screen, garden.uiScreen, garden.uiBase, garden.seedScreenAnimator, garden.wateringCan, garden.shovel, bounds },
            part => Assert.True(part.Exists()));
        Assert.Equal((Types.DraggableAction.WATERING_CAN, Types.DraggableAction.SHOVEL), (garden.wateringCan!.action, garden.shovel!.action));
        Assert.All(new[] { "Catch", "Water", "WaterBack", "CatchBack" }, state => Assert.True(garden.wateringCan.animator!.HasState(state), state));
        Assert.True(garden.seedScreenAnimator!.HasState(AgricultureManager.HideState) && garden.seedScreenAnimator.HasState(AgricultureManager.ShowState));
        Assert.False(garden.IsOpen());

        // A new game owns no seeds; the hand-over gives two kinds. A seed without a plant gets no card.
        foreach (var seed in new[] { "SeedTomato", "SeedBeetroot", "SeedPear" }) Items.GetItem(seed)!.globalCount = 2;
        PrivacyPolicyScreenManager.instance?.Hide();
        MsgInfoManager.instance?.screen.OrNull()?.SetActive(false);
        // Single makes it a rule that exactly one of Maren's messages carries a cinematic; a
        // second one would throw here.
        var handOver = NPCs.instance!.GetNpc("Maren")!.msgs.Single(m => m.cinematic is not null);
        handOver.cinematic!.ActiveThisCinematic();
        // The garden opens some frames after the cinematic starts. The loop stops as soon as it is
        // open, and the limit of 300 turns a garden that stays shut into a failed assertion
        // instead of an endless wait.
        for (int i = 0; i < 300 && !garden.IsOpen(); i++) world.Frame();

        Assert.True(garden.IsOpen());
        Assert.True(WorldChange.instance!.GetWorldChange("maren_garden")!.state);
        Assert.False(MainScreenManager.instance!.IsOpen());
        Assert.True(bounds!.ActiveSelf);
        var view = garden.screen!.GetComponent<AgricultureScreenView>()!;
        // Three seeds were given a count but two cards are expected, as the pear has no plant. The
        // beetroot comes first although its count was set second, so the order does not follow the
        // loop above.
        Assert.Equal(["SeedBeetroot", "SeedTomato"], view.cards.Select(c => c.reference!.uniqueName));
        Assert.Equal(["Beetroot Seeds", "Tomato Seeds"], view.cards.Select(c => c.Owner.FindChild(AgricultureScreenView.NameChild)!.GetComponent<Text>()!.text));
        var plot = garden.allPlantControllers[0];
        var eye = MainCamera.instance!.Owner.Position;
        // The camera must look from right over the first plot; its height is left out of the
        // comparison.
        Assert.Equal((plot.Owner.Position.X, plot.Owner.Position.Z), (eye.X, eye.Z));
        // The default apple tree holds 10 of its 100 water: its slider shows.
        world.Frames(2);
        Assert.Single(garden.uiScreen!.GetComponentsInChildren<PlantUIItem>());

        // The click is raised on the button's own event, without going through Input, and the
        // result is read a frame later.
        var done = garden.screen.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "Done");
        done.onClick.Invoke(done.Owner);
        world.Frame();
        Assert.False(garden.IsOpen());
        Assert.True(MainScreenManager.instance.IsOpen());
        Assert.False(bounds.ActiveSelf);
        Assert.Empty(garden.uiScreen.GetComponentsInChildren<PlantUIItem>());
    }

    [BootContentFact]
    public void The_gardens_opening_waits_on_its_flag_without_allocating()
    {
        var opening = AgricultureManager.instance!.Owner.GetComponentsInChildren<Cinematic>(includeInactive: true).Single();
        Assert.False(opening.CanActive());
        // A further call before the measurement keeps one-time work, such as filling a cache, out
        // of the count.
        opening.CanActive();
        // The counter belongs to the current thread, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) opening.CanActive();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [BootContentFact]
    public void Each_seed_with_a_plant_grows_on_a_look_its_handle_carries_and_ends_in_a_harvest_of_the_catalogue()
    {
        foreach (var name in new[] { "SeedApple", "SeedTomato", "SeedBeetroot" })
        {
            var stages = Items.GetItem(name)!.stages!;
            var handle = stages.GetComponentsInChildren<InputCheck>(includeInactive: true).Single();
            // On the template the handle has no plot yet; on a plot's own check, as asserted at
            // the end of this test, the controller is the plot itself.
            Assert.Null(handle.plantController);
            Assert.NotNull(handle.GetComponent<BoxCollider>());
            // The look is taken by position, so the handle's first child must be the object that
            // holds the stages.
            var look = handle.Owner.GetChild(0);
            Assert.All(stages.plantSettings.stages, s => Assert.True(s.stageObj!.IsChildOf(look), $"{name}: {s.stageObj!.Name}"));
            Assert.True(stages.UIPoint.Exists(), name);
            var harvest = stages.plantSettings.stages[^1].stageObj!.GetComponent<ProgressiveAction>()!;
            Assert.Equal(Types.ActionType.COLLECT, harvest.type);
            // Drops name their items by string, so a misspelt name compiles and shows up only in a
            // lookup like this one.
            Assert.All(harvest.drops!.drops, d => Assert.NotNull(Items.GetItem(d.itemName)));
        }
        // The plot takes drops on itself.
        var plot = AgricultureManager.instance!.allPlantControllers[0];
        Assert.Contains(plot.Owner.GetComponents<InputCheck>(), c => c.plantController == plot && c.isForAgriculture);
    }
}
