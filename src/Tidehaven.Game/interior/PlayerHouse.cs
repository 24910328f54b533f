using Tidehaven.Engine;

namespace Tidehaven.Game.Interior;

/// <summary>One look of the player's house: its object and its picture.</summary>
[Serializable]
public class HouseSettings
{
    public SceneObject? obj;
    public SpriteRenderer? renderer;
}

/// <summary>The house's looks, for a house that can change its own; it has one look so far.</summary>
public class PlayerHouse : Component
{
    public static PlayerHouse? instance;
    public HouseSettings[] houseSettings = Array.Empty<HouseSettings>();
    public HouseSettings? currentHouse;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void UpdateHouse() { }
}
