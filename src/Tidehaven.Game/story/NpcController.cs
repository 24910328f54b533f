using Tidehaven.Engine;

namespace Tidehaven.Game.Story;

/// <summary>An NPC. For now the least its fishing animations need: the line cast and hidden, and the bite check.</summary>
public class NpcController : Component
{
    /// <summary>Whether the NPC's fishing line is out.</summary>
    [NonSerialized] public bool lineOut;

    public void CallFishingLine() => lineOut = true;
    public void DisableLine() => lineOut = false;
    /// <summary>May play the bite animation; the chance comes with the NPCs.</summary>
    public void NpcBaitChance() { }
}
