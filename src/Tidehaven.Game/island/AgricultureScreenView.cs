using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Island;

/// <summary>
/// The agriculture screen's own object. Content switches it on (the garden's cinematic), so its opening is kept here:
/// the HUD and the banner step aside as <see cref="AgricultureManager.Hide"/> brings them back, the plots' drag
/// surface shows, and a card is laid out for every seed of the catalogue the player owns that grows into a plant.
/// </summary>
public class AgricultureScreenView : Component
{
    public const string NameChild = "Name";

    public SeedItemView? cardBase;
    public SceneObject? content;
    [NonSerialized] public List<SeedItemView> cards = new();

    protected override void OnEnable()
    {
        var hud = MainScreenManager.instance;
        // The tray's closing runs on the HUD, which is about to be hidden: it closes at once instead.
        if (hud is not null && hud.TrayOpen()) hud.constructionTray.OrNull()?.HideNow();
        if (hud is not null && !(CinematicSystem.instance?.IsTutorial() ?? false))
        {
            hud.HideImportantScreen();
            hud.Hide();
        }
        AdsManager.instance?.DestroyBanner();
        AgricultureController.instance?.Show();
        BuildCards();
        if (AgricultureManager.instance is not { } agriculture) return;
        // The screen opens over the garden (its first plot); closing it brings the camera back to the player.
        foreach (var plot in agriculture.allPlantControllers)
            if (plot.Exists())
            {
                MainCamera.instance?.focus(plot.Owner.Position);
                break;
            }
        // Plants planted while the screen was shut get their water sliders now.
        foreach (var plot in agriculture.allPlantControllers.ToArray())
            if (plot.Exists()) plot.CheckUI();
    }

    /// <summary>One card per owned seed with a plant to grow, in catalogue order.</summary>
    public void BuildCards()
    {
        foreach (var card in cards)
            if (card.Exists()) Destroy(card.Owner);
        cards.Clear();
        if (!cardBase.Exists() || !content.Exists()) return;
        foreach (var item in Items.instance?.items ?? [])
        {
            if (!item.Exists() || item.type != ItemType.SEED || !item.stages.Exists() || item.globalCount <= 0) continue;
            var made = SceneObject.Instantiate(cardBase!.Owner, content);
            made.Name = item.name;
            made.SetActive(true);
            var card = made.GetComponent<SeedItemView>()!;
            card.Build(item);
            // The seed bags look alike: each card says which seed it holds.
            if (made.FindChild(NameChild)?.GetComponent<Text>() is { } label) label.text = Language.get(item.showName);
            cards.Add(card);
        }
    }
}
