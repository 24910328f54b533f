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
    /// <summary>Every icon made in the current battle; the battle's clearing empties it.</summary>
    [NonSerialized] public List<SkillBaseItem> instantiatedObjects = new();

    /// <summary>Makes the icons of a new effect and links the row icon to the effect's record.</summary>
    public void ShowEffect(Spell spell, int id)
    {
        if (!skillBaseItem.Exists()) return;
        var icon = Make(skillBaseItem!, content ?? Owner);
        icon?.Build(spell, id, null);
        if (icon is not null && EffectAttrs.isImportantEffect(spell.type) && skillBaseItemOverCard.Exists())
            Make(skillBaseItemOverCard!, effectOverCard ?? Owner)?.Build(spell, id, icon.Owner);
        var battle = fishCatchManager.OrNull() ?? FishCatchManager.instance;
        if (icon is not null && battle?.inBattleSpells.FirstOrDefault(r => r.id == id) is { } record)
            record.skillBaseItemReference = icon;
    }

    SkillBaseItem? Make(SkillBaseItem template, SceneObject parent)
    {
        var copy = SceneObject.Instantiate(template.Owner, parent);
        copy.SetActive(true);
        var icon = copy.GetComponent<SkillBaseItem>();
        if (icon is not null) instantiatedObjects.Add(icon);
        return icon;
    }
}
