namespace Tidehaven.Engine;

/// <summary>Advances the enabled characters once per frame, after the animators.</summary>
public sealed class CharacterSystem : FrameSystem
{
    readonly List<Character> characters = new();

    public override FramePhase Phase => FramePhase.PostUpdate;
    public override int Order => 10;

    internal void Add(Character c) { if (!characters.Contains(c)) characters.Add(c); }
    internal void Remove(Character c) => characters.Remove(c);

    public override void Run()
    {
        if (characters.Count == 0) return;
        foreach (var c in characters.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            try { c.Advance(c.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime); }
            catch (Exception ex) { Log.Exception(ex, $"Exception in Character of '{c.Owner.Name}'"); }
        }
    }
}
