using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>Levels and experience. For now the least the catches need: the experience they add.</summary>
public class LevelManager : Component
{
    static LevelManager? _instance;

    public static LevelManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    [NonSerialized] public int curExp;

    protected override void OnCreate() => _instance = this;

    /// <summary>Adds experience; the flying icons and level-ups come with the levels.</summary>
    public void AddExp(int exp, bool showEffect) => curExp += exp;
}
