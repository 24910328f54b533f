namespace Tidehaven.Engine;

/// <summary>Advances the enabled animators once per frame, after the routines and before the late updates.</summary>
public sealed class AnimatorSystem : FrameSystem
{
    readonly List<Animator> animators = new();

    public override FramePhase Phase => FramePhase.PostUpdate;

    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);

    public override void Run()
    {
        if (animators.Count == 0) return;
        foreach (var a in animators.ToArray())
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime); }
            catch (Exception ex) { Log.Exception(ex, $"Exception in Animator of '{a.Owner.Name}'"); }
        }
    }
}
