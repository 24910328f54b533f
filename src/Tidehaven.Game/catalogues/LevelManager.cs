using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>Levels and experience. For now the least the catches and the player need: the experience they add and the level.</summary>
public class LevelManager : Component
{
    static LevelManager? _instance;

    public static LevelManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    [NonSerialized] public int curExp;
    /// <summary>The player's level; the energy maximum grows with it.</summary>
    [NonSerialized] public int level;
    /// <summary>Set once the level is known, so that readers of it can wait.</summary>
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    protected override void OnStart() => loaded = true;

    /// <summary>Adds experience; the flying icons and level-ups come with the levels.</summary>
    public void AddExp(int exp, bool showEffect) => curExp += exp;
}
