using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>One spell slot button: on the battle screen it casts its slot's spell, in the pouch it selects its slot.</summary>
public class BattleSkillButton : Component
{
    /// <summary>The cooldown bar's width right after a cast; it shrinks by <see cref="CooldownShrink"/> to the ready width.</summary>
    public const float CooldownFull = 266f, CooldownShrink = 261f;

    public bool isPouchButton;
    /// <summary>Selects itself whenever it is enabled (the pouch's first slot).</summary>
    public bool firstSelected;
    public int slotId;
    [NonSerialized] public Spell? spell;
    public Button? button;
    /// <summary>The spell's icon.</summary>
    public Image? skillSprite;
    public ChargeManager? chargeManager;
    public Sprite? selectedSprite;
    public Sprite? nonSelectedSprite;
    public RectTransform? cooldownBar;
    /// <summary>The slot's number (its key in battle), written from <see cref="slotId"/>, so one slot template serves all four.</summary>
    public Text? keyText;

    protected override void OnEnable()
    {
        keyText.SetIfChanged((slotId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (isPouchButton && firstSelected) SelectSlot();
    }

    protected override void OnUpdate()
    {
        if (isPouchButton) return;
        bool usable = CanUseThis();
        if (button.Exists() && button!.interactable != usable) button.interactable = usable;
        UpdateCooldownBar();
    }

    /// <summary>The player is not silenced and the spell has a charge and is past its cooldown.</summary>
    public bool CanUseThis() =>
        spell is not null && FishCatchManager.instance?.player is not { silenced: true } && EffectAttrs.CanUse(spell);

    public void UseSpell()
    {
        if (CanUseThis()) FishCatchManager.instance?.UseSpell(spell!, Types.Entity.PLAYER);
    }

    /// <summary>Full after a cast, shrinking to the ready width as the cooldown runs; a zero cooldown reads as ready.</summary>
    public void UpdateCooldownBar()
    {
        if (spell is null || !cooldownBar.Exists()) return;
        float cooldown = spell.GetLevel()?.cooldown ?? 0f;
        float done = cooldown > 0f ? Math.Clamp(spell.currentCooldownTime / cooldown, 0f, 1f) : 1f;
        float width = CooldownFull - CooldownShrink * done;
        if (cooldownBar!.sizeDelta.X != width) cooldownBar.sizeDelta = cooldownBar.sizeDelta with { X = width };
    }

    // The row that keeps the pouch's selection: the pouch's own, else the one this button sits in.
    SkillButtonManager? Row() =>
        SpellCards.PouchRow() ?? GetComponentInParent<SkillButtonManager>(includeInactive: true);

    public void SelectSlot()
    {
        if (GetComponent<Image>() is { } own) own.sprite = selectedSprite;
        var row = Row();
        if (row?.lastSelectedSkillButton is { } last && last != this && last.Exists()) last.DeselectSlot();
        if (skillSprite.Exists()) skillSprite!.Owner.LocalPosition = Vector3.Zero;
        if (row is null) return;
        row.selectedSlotIndex = slotId;
        row.lastSelectedSkillButton = this;
        SpellCards.RefreshAll();
        row.Build();
    }

    public void DeselectSlot()
    {
        if (skillSprite.Exists()) skillSprite!.Owner.LocalPosition = new Vector3(0f, 9f, 0f);
        if (GetComponent<Image>() is { } own) own.sprite = nonSelectedSprite;
    }
}
