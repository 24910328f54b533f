using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Shop;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>
/// A spell card of the pouch: locked, learnable, bought or equipped. It buys through its price button, upgrades for
/// money, and equips into, removes from or swaps into the slot selected in the pouch's row of slot buttons.
/// </summary>
public class SkillCardView : Component, ICardView, IPurchaseCard
{
    public const string Template = "SpellCard";

    public Text? skillNameText;
    public Text? skillLevelText;
    public Text? skillDescriptionText_buyed;
    public Text? skillDescriptionText_equiped;
    public Text? skillDescriptionText_locked;
    public Text? skillDescriptionText_notLearned;
    public Text? lockText;
    public Text?[] upgradeCostText = [];
    public Image? skillImage;
    public SceneObject? buyedArea;
    public SceneObject? equipedArea;
    public SceneObject? lockedArea;
    public SceneObject? notLearnedArea;
    /// <summary>Authored beside the others; the card leaves it as it is.</summary>
    public SceneObject? equipedBtn;
    public SceneObject? equipBtn;
    public SceneObject? unequipBtn;
    public SceneObject? overrideBtn;
    public MoneyView? moneyBtn;
    public UpgradeBarview?[] upgradeBarView = [];
    public SceneObject?[] buttonPlus = [];
    [NonSerialized] public Spell? reference;
    /// <summary>The pips have been lit for the first time.</summary>
    [NonSerialized] public bool firstTime;

    PouchManager? registeredIn;

    protected override void OnCreate()
    {
        registeredIn = PouchManager.instance;
        registeredIn?.skillCardView.Add(this);
    }

    // A card that is gone must not stay in the pouch's list, or the next refresh would build a dead card.
    protected override void OnDestroy() => registeredIn?.skillCardView.Remove(this);

    protected override void OnEnable() => Refresh();

    protected override void OnStart() => Refresh();

    void Refresh()
    {
        if (reference is null) return;
        Build(reference);
        if (firstTime) return;
        foreach (var row in upgradeBarView) row.OrNull()?.UpdateActives(reference);
        firstTime = true;
    }

    public void UpdateCard()
    {
        if (reference is not null) Build(reference);
    }

    /// <summary>The slot the pouch's row has selected; the first when there is no row.</summary>
    static int SelectedSlot() => SlotRow() is { } row ? Math.Clamp(row.selectedSlotIndex, 0, EffectAttrs.SlotCount - 1) : 0;

    static SkillButtonManager? SlotRow() => SpellCards.PouchRow();

    public void Build(Spell spell)
    {
        int slot = SelectedSlot();
        bool bought = spell.available == 1 && spell.buyed == 1;
        bool equipped = EffectAttrs.Equipped(spell);

        skillNameText.SetIfChanged(Language.get(spell.showName));
        skillLevelText.SetIfChanged((spell.level + 1).ToString(CultureInfo.InvariantCulture));
        string description = Language.get(spell.descriptionName);
        foreach (var text in new[] { skillDescriptionText_buyed, skillDescriptionText_equiped, skillDescriptionText_locked, skillDescriptionText_notLearned })
            text.SetIfChanged(description);
        if (skillImage.Exists() && skillImage!.sprite != spell.sprite) skillImage.sprite = spell.sprite;

        bool upgradable = spell.buyed == 1 && spell.level < spell.levels.Count - 1;
        string cost = upgradable ? Language.get("upgrade_cost") + " " + (spell.GetLevel()?.price ?? 0).ToString(CultureInfo.InvariantCulture) : "";
        foreach (var text in upgradeCostText)
        {
            if (!text.Exists()) continue;
            text!.Owner.SetActive(upgradable);
            if (upgradable) text.SetIfChanged(cost);
        }
        foreach (var plus in buttonPlus) plus.OrNull()?.SetActive(upgradable);

        lockText.SetIfChanged(Language.get("unlock_at") + ": " + spell.unlockLevel.ToString(CultureInfo.InvariantCulture));

        bool buyable = spell.available == 1 && spell.buyed == 0 && spell.buyPrice >= 0;
        if (moneyBtn.Exists())
        {
            moneyBtn!.Owner.SetActive(buyable);
            if (buyable) moneyBtn.Build(spell.buyPrice, spell.moneyType, Types.ItemType.SPELL, 1, "");
        }

        int level = LevelManager.instance?.level ?? 1;
        bool showBought = bought && !equipped;
        bool showEquipped = spell.available == 1 && equipped;
        notLearnedArea.OrNull()?.SetActive(spell.available == 1 && spell.buyed == 0);
        lockedArea.OrNull()?.SetActive(spell.available == 0 && level < spell.unlockLevel);
        buyedArea.OrNull()?.SetActive(showBought);
        equipedArea.OrNull()?.SetActive(showEquipped);

        var inSlot = EffectAttrs.GetSpellToSlot(slot);
        equipBtn.OrNull()?.SetActive(bought && inSlot is null);
        unequipBtn.OrNull()?.SetActive(bought && equipped && EffectAttrs.Equipped(spell, slot));
        overrideBtn.OrNull()?.SetActive(bought && inSlot is not null && inSlot.id != spell.id);

        skillLevelText.OrNull()?.Owner.SetActive(showBought || showEquipped);
        reference = spell;
    }


    public bool CanDeliver(Types.ItemType kind) =>
        kind == Types.ItemType.SPELL && reference is { available: 1, buyed: 0 };

    public void Deliver(MoneyView button) => BuySpell();

    /// <summary>The price button has taken the payment.</summary>
    public void BuySpell()
    {
        if (reference is null) return;
        reference.buyed = 1;
        Build(reference);
        foreach (var row in upgradeBarView) row.OrNull()?.Set(0);
    }

    /// <summary>Raises the spell a level for the current level's price, always in money.</summary>
    public void UpgradeSpell()
    {
        if (reference is null) return;
        int price = reference.GetLevel()?.price ?? 0;
        var player = Player.instance;
        if (player is null || player.money < price)
        {
            MsgInfoManager.instance?.Show(Language.get("cant_upgrade_spell"), Types.MsgInfoPos.BOTTON, false, false);
            return;
        }
        player.RemoveMoney(price, true, moneyBtn.OrNull()?.Owner);
        reference.UpgradeSpell();
        Build(reference);
        foreach (var row in upgradeBarView) row.OrNull()?.Set(reference.level);
    }

    /// <summary>Puts the spell into the selected slot, out of the slot it was in.</summary>
    public void EquipSpell()
    {
        if (reference is null) return;
        EffectAttrs.Unequip(reference);
        EffectAttrs.EquipSpell(reference, SelectedSlot());
        SpellCards.RefreshAll();
        SlotRow().OrNull()?.Build();
    }

    public void UnequipSpell()
    {
        if (reference is null) return;
        EffectAttrs.Unequip(reference);
        SpellCards.RefreshAll();
        SlotRow().OrNull()?.Build();
    }

    public void OverrideSpell()
    {
        UnequipSpell();
        EquipSpell();
    }
}
