using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Services;
using Tidehaven.Game.Shop;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Story;

/// <summary>
/// An NPC's shop: titled with the NPC's name, one buy card per stocked skin, item or piece of furniture. Buying
/// happens on the cards; the shop only builds them.
/// </summary>
[ScreenRole(Escape = true)]
public class NpcShopManager : ScreenManager<NpcShopManager>, IReportState
{
    /// <summary>What follows the NPC's name in the title.</summary>
    public const string TitleSuffix = " 商店";

    public SceneObject? content;
    /// <summary>Plays "Show" and "Hide" (its end calls <c>EventUtil.DisableNpcShop</c>); without one the shop closes at once.</summary>
    public Animator? animator;
    public Image? npcImg;
    public Text? npcName;
    public ItemCardView? itemCardView;
    public AvatarItemView? avatarItemView;
    /// <summary>The card of a stocked piece of furniture; without one furniture takes the item card.</summary>
    public FurnitureCardView? furnitureCardView;
    [NonSerialized] public NpcSettings? reference;
    [NonSerialized] public List<SceneObject> instantiatedObjs = new();

    /// <summary>The title for an NPC called <paramref name="name"/>.</summary>
    public static string Title(string name) => name.ToUpperInvariant() + TitleSuffix;

    /// <summary>Opens <paramref name="npc"/>'s shop; an open shop keeps the NPC it was opened for.</summary>
    public void Show(NpcSettings npc)
    {
        if (IsOpen()) return;
        var first = npc.msgs.Count > 0 ? npc.msgs[0] : null;
        if (npcImg.Exists()) npcImg!.sprite = first?.sprite;
        if (npcName.Exists()) npcName!.text = Title(first?.npcName ?? npc.Name);
        reference = npc;
        screen.OrNull()?.SetActive(true);
        AdsManager.instance?.DestroyBanner();
        if (animator.Exists() && animator!.HasState("Show")) animator.Play("Show", 0, 0f);
        BuildShop();
        if (MainScreenManager.instance is { constructionTray: { } tray } && tray.Exists() && tray.trayState) tray.HideTray(false, true);
    }

    public override void Show()
    {
        if (reference.Exists()) Show(reference!);
    }

    /// <summary>Starts closing.</summary>
    public override void Hide()
    {
        if (animator.Exists() && animator!.HasState("Hide")) animator.Play("Hide", 0, 0f);
        else screen.OrNull()?.SetActive(false);
        AdsManager.instance?.ShowBanner();
    }

    /// <summary>Builds the cards of the stock afresh. An entry its catalogue lacks gets no card, nor an outfit of the other body.</summary>
    public void BuildShop()
    {
        foreach (var card in instantiatedObjs) if (card.Exists()) Destroy(card);
        instantiatedObjs.Clear();
        if (reference is null || !content.Exists()) return;
        foreach (var entry in reference.shopItem.items)
        {
            if (entry is null) continue;
            switch (entry.type)
            {
                case Types.ItemType.SKIN:
                    // As in the wardrobe, only the outfits of the player's body.
                    if (avatarItemView is null || entry.GetSkin() is not { } skin || skin.genre != (Player.instance?.genre ?? Types.Genre.MALE)) break;
                    var skinCard = Instantiate(avatarItemView);
                    if (skinCard.moneyView.Exists()) skinCard.moneyView!.stateButton = Types.MoneyViewButton.BUY;
                    skinCard.Build(skin, true);
                    instantiatedObjs.Add(skinCard.Owner);
                    break;
                case Types.ItemType.ITEM:
                case Types.ItemType.FURNITURE:
                    if (entry.GetItemValues() is not { } item) break;
                    if (entry.type == Types.ItemType.FURNITURE && furnitureCardView is not null)
                    {
                        var furnitureCard = Instantiate(furnitureCardView);
                        if (furnitureCard.moneyView.Exists()) furnitureCard.moneyView!.stateButton = Types.MoneyViewButton.BUY;
                        furnitureCard.Build(item);
                        instantiatedObjs.Add(furnitureCard.Owner);
                        break;
                    }
                    if (itemCardView is null) break;
                    var itemCard = Instantiate(itemCardView);
                    if (itemCard.moneyBtn.Exists()) itemCard.moneyBtn!.stateButton = Types.MoneyViewButton.BUY;
                    itemCard.Build(item);
                    instantiatedObjs.Add(itemCard.Owner);
                    break;
            }
        }
    }

    T Instantiate<T>(T template) where T : Component
    {
        var copy = SceneObject.Instantiate(template.Owner, content);
        copy.SetActive(true);
        return copy.GetComponent<T>()!;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // No banner over the shop, whoever shows one.
        if (IsOpen()) AdsManager.instance?.DestroyBanner();
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["npc"] = reference.Exists() ? reference!.Name : null;
        values["title"] = npcName.Exists() ? npcName!.text : null;
        values["cards"] = instantiatedObjs.Count(o => o.Exists());
    }
}
