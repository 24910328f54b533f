using Tidehaven.Engine;

namespace Tidehaven.Game.Story;

/// <summary>
/// An NPC's body. For now the least its fishing animations and its conversations need: the line cast and hidden, the
/// bite check, and the halt while it talks.
/// </summary>
public class NpcController : Component, IReportState
{
    /// <summary>Held still by a conversation.</summary>
    [NonSerialized] public bool stopped;

    public void Stop() => stopped = true;
    public void Continue() => stopped = false;

    /// <summary>Whether the NPC's fishing line is out.</summary>
    [NonSerialized] public bool lineOut;

    public void CallFishingLine() => lineOut = true;
    public void DisableLine() => lineOut = false;
    /// <summary>May play the bite animation; the chance comes with the NPCs.</summary>
    public void NpcBaitChance() { }

    public void Report(IDictionary<string, object?> values) => values["stopped"] = stopped;
}
