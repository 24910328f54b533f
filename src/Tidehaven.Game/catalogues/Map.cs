using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>The marker that tells which map the loaded scene is.</summary>
public class Map : Component
{
    static Map? _instance;

    /// <summary>The marker of the scene last loaded; none once that scene is gone. No scene search.</summary>
    public static Map? instance => _instance.OrNull();

    public Types.Maps map;
    public float grassGrowChance;

    protected override void OnCreate() => _instance = this;

    public Types.Maps GetMap() => map;
}
