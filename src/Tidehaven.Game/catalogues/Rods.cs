using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>The rod catalogue. For now the least the battle's animation events need: the equipped rod.</summary>
public class Rods : Component
{
    static Rods? _instance;

    public static Rods? instance => Singleton.Find(ref _instance, includeInactive: true);

    public List<Rod> rods = new();
    /// <summary>The id of the equipped rod.</summary>
    public int actual;

    protected override void OnCreate() => _instance = this;

    /// <summary>The equipped rod; a miss is logged.</summary>
    public Rod? GetRod()
    {
        foreach (var r in rods)
            if (r.Exists() && r.id == actual) return r;
        Log.Error($"Object ROD with actual '{actual}' not found");
        return null;
    }
}
