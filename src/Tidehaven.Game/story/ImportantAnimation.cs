using System.Collections;
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Story;

/// <summary>
/// The pulse of a highlighted element: every axis grows by up to a quarter and back, about once a second of real
/// time, written after the frame's animations so a button's own animator cannot flatten it. Removing it puts the
/// element back to the scale it had when the pulse began.
/// </summary>
public class ImportantAnimation : Component
{
    public const float Growth = 0.25f;

    /// <summary>Pulse phase, between 0 and 1.</summary>
    [NonSerialized] public float time;
    /// <summary>The local scale when the pulse began.</summary>
    [NonSerialized] public Vector3 defaultSize = Vector3.One;

    // What the highlight put on the element, so its removal takes off only that and leaves authored parts alone.
    [NonSerialized] internal Canvas? addedCanvas;
    [NonSerialized] internal GraphicRaycaster? addedRaycaster;
    [NonSerialized] internal Canvas? keptCanvas;
    [NonSerialized] internal bool keptOverride;
    [NonSerialized] internal int keptOrder;

    // Taken as it is added, so a late update before the first start cannot write a stale size.
    protected override void OnCreate() => defaultSize = Owner.LocalScale;

    protected override void OnStart() => StartRoutine(Pulse());

    IEnumerator Pulse()
    {
        if (!Owner.ActiveInHierarchy) yield break;
        while (true)
        {
            while (time < 1f)
            {
                time += 2f * Time.UnscaledDeltaTime;
                yield return null;
            }
            while (time > 0f)
            {
                time -= 2f * Time.UnscaledDeltaTime;
                yield return null;
            }
            if (!Owner.ActiveInHierarchy) yield break;
        }
    }

    protected override void OnLateUpdate()
    {
        float grow = Growth * Math.Clamp(time, 0f, 1f);
        Owner.LocalScale = defaultSize + new Vector3(grow, grow, grow);
    }

    protected override void OnDestroy() => Owner.LocalScale = defaultSize;
}
