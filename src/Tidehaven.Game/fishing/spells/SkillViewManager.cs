using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>One battle side's row of effect icons, with a second icon over the side's card for a silence.</summary>
public class SkillViewManager : Component
{
    public FishCatchManager? fishCatchManager;
    public SkillBaseItem? skillBaseItem;
    public SkillBaseItem? skillBaseItemOverCard;
    public SceneObject? content;
    public SceneObject? effectOverCard;
    /// <summary>Every icon shown in the current battle; the battle's clearing empties it.</summary>
    [NonSerialized] public List<SkillBaseItem> instantiatedObjects = new();
    // Icons whose effect ended, switched off and kept for the next effects: a fight's effects come and go every
    // few seconds, and a kept icon costs nothing to show again.
    readonly List<SkillBaseItem> idle = new();

    /// <summary>Makes the icons of a new effect and links the row icon to the effect's record.</summary>
    public void ShowEffect(Spell spell, int id)
    {
        if (!skillBaseItem.Exists()) return;
        var icon = Make(skillBaseItem!, content ?? Owner);
        icon?.Build(spell, id, null);
        if (icon is not null && EffectAttrs.isImportantEffect(spell.type) && skillBaseItemOverCard.Exists())
            Make(skillBaseItemOverCard!, effectOverCard ?? Owner)?.Build(spell, id, icon.Owner);
        var battle = fishCatchManager.OrNull() ?? FishCatchManager.instance;
        if (icon is null || battle is null) return;
        foreach (var record in battle.inBattleSpells)
            if (record.id == id)
            {
                record.skillBaseItemReference = icon;
                break;
            }
    }

    SkillBaseItem? Make(SkillBaseItem template, SceneObject parent)
    {
        for (int i = idle.Count - 1; i >= 0; i--)
        {
            var kept = idle[i];
            if (!kept.Exists()) { idle.RemoveAt(i); continue; }
            if (kept.madeFrom != template) continue;
            idle.RemoveAt(i);
            if (kept.Owner.Parent != parent) kept.Owner.SetParent(parent, false);
            // A new icon comes last in its row, as a fresh copy would.
            kept.Owner.SetAsLastSibling();
            kept.Restore(template);
            kept.Owner.SetActive(true);
            instantiatedObjects.Add(kept);
            return kept;
        }
        var copy = SceneObject.Instantiate(template.Owner, parent);
        copy.SetActive(true);
        var icon = copy.GetComponent<SkillBaseItem>();
        if (icon is null) return null;
        icon.madeFrom = template;
        icon.keeper = this;
        instantiatedObjects.Add(icon);
        return icon;
    }

    /// <summary>Takes an icon off the screen and keeps it for a later effect.</summary>
    public void Keep(SkillBaseItem icon)
    {
        instantiatedObjects.Remove(icon);
        if (!icon.Exists() || !icon.Owner.ActiveSelf) return;
        icon.Owner.SetActive(false);
        idle.Add(icon);
    }

    /// <summary>Takes every icon of the battle off the screen (the battle's clearing).</summary>
    public void KeepAll()
    {
        for (int i = instantiatedObjects.Count - 1; i >= 0; i--) Keep(instantiatedObjects[i]);
        instantiatedObjects.Clear();
    }
}
