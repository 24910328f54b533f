using Tidehaven.Engine;

namespace Tidehaven.Game.World.Water;

/// <summary>The settings the water sparkle spawners share.</summary>
public class WaterEffectManager : Component
{
    /// <summary>Set at creation; read without a scene search.</summary>
    public static WaterEffectManager? instance;

    /// <summary>The sparkle template.</summary>
    public WaterEffect? waterEffect;
    /// <summary>Seconds of game time between two attempts of one spawner.</summary>
    public float timeToTry = 4f;
    /// <summary>Chance, 0 to 1, that an attempt spawns a sparkle.</summary>
    public float chanceToSpawn = 0.5f;
    public Sprite[] waterEffectSprites = [];
    public bool showShinyEffect;
    public bool activeEffect;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
