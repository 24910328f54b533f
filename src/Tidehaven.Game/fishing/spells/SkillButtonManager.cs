using Tidehaven.Engine;
using Tidehaven.Game.Pouch;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>
/// A row of the four spell slot buttons: on the battle screen a button casts its slot's spell; in the pouch it
/// selects the slot the spell cards equip into (<see cref="selectedSlotIndex"/>).
/// </summary>
public class SkillButtonManager : Component, IReportState, ISlotButtons
{
    /// <summary>The template of the pouch's row, which the pouch places in its spell tab.</summary>
    public const string PouchTemplate = "SpellSlotButtons";

    public List<BattleSkillButton> battleSkillButtons = new();
    public bool isPouchScreen;
    [NonSerialized] public BattleSkillButton? lastSelectedSkillButton;
    [NonSerialized] public int selectedSlotIndex;

    static readonly Key[] SlotKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    /// <summary>Puts the equipped spells on the buttons; an empty slot hides its battle button.</summary>
    public void Build()
    {
        for (int i = 0; i < battleSkillButtons.Count; i++)
        {
            var button = battleSkillButtons[i];
            if (!button.Exists()) continue;
            var spell = i < EffectAttrs.SlotCount ? EffectAttrs.GetSpellToSlot(i) : null;
            if (spell is not null)
            {
                button.Owner.SetActive(true);
                if (button.skillSprite.Exists())
                {
                    button.skillSprite!.Enabled = true;
                    if (button.skillSprite.sprite != spell.sprite) button.skillSprite.sprite = spell.sprite;
                }
                button.spell = spell;
            }
            else
            {
                if (button.skillSprite.Exists()) button.skillSprite!.Enabled = false;
                if (!isPouchScreen) button.Owner.SetActive(false);
            }
        }
    }

    // The number keys cast the battle's slots, as a click on their buttons would.
    protected override void OnUpdate()
    {
        if (isPouchScreen || UiSystem.IsTyping) return;
        for (int i = 0; i < SlotKeys.Length && i < battleSkillButtons.Count; i++)
            if (Input.GetKeyDown(SlotKeys[i]) && battleSkillButtons[i].Exists() && battleSkillButtons[i].Owner.ActiveInHierarchy)
                battleSkillButtons[i].UseSpell();
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["spells"] = battleSkillButtons.Select(b => b.Exists() && b.Owner.ActiveSelf && b.spell is { } s ? s.id : 0).ToArray();
        if (isPouchScreen) values["selectedSlot"] = selectedSlotIndex;
        else values["ready"] = battleSkillButtons.Select(b => b.Exists() && b.Owner.ActiveSelf && b.CanUseThis()).ToArray();
    }
}
