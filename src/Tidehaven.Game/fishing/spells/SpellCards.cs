using Tidehaven.Engine;
using Tidehaven.Game.Pouch;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>The pouch's side of the spells: its row of slot buttons and the refresh of its spell cards.</summary>
public static class SpellCards
{
    public static void RefreshAll() => PouchManager.instance?.UpdateAllCardView();

    /// <summary>The pouch's row of slot buttons, also when the pouch names another component of the row's object.</summary>
    public static SkillButtonManager? PouchRow() =>
        PouchManager.instance?.skillButtonManager is { } row && row.Exists()
            ? row as SkillButtonManager ?? row.GetComponent<SkillButtonManager>()
            : null;
}
