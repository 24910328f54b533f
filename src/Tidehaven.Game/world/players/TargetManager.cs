using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World.Players;

/// <summary>
/// The tap-target marker: one marker object per kind of target, named after the kind, at most one shown. The
/// player shows, hides and places it each frame from what the tap stored here.
/// </summary>
public class TargetManager : Component
{
    static TargetManager? _instance;

    public static TargetManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The marker objects, each named like a <see cref="Types.ActionType"/> value.</summary>
    public List<SceneObject> targets = new();
    /// <summary>The kind of the last target set; INVALID shows the marker at <see cref="lastPos"/>.</summary>
    public Types.ActionType reference = Types.ActionType.NONE;
    [NonSerialized] public Vector3 lastPos;

    protected override void OnCreate() => _instance = this;

    public void SetTarget(Types.ActionType type, Vector3 pos)
    {
        reference = type;
        lastPos = pos;
        string name = type.ToString();
        foreach (var marker in targets)
        {
            if (!marker.Exists()) continue;
            bool match = marker.Name == name;
            marker.SetActive(match);
            if (!match) continue;
            var deep = marker.ChildCount > 0 && marker.GetChild(0).ChildCount > 0 ? marker.GetChild(0).GetChild(0).GetComponent<Animator>() : null;
            if (deep is not null) deep.Play("Play", 0, 0f);
            else if (type == Types.ActionType.INVALID && marker.ChildCount > 0) marker.GetChild(0).GetComponent<Animator>()?.Play("Play", 0, 0f);
        }
    }

    public void ClearTargets()
    {
        foreach (var marker in targets)
            if (marker.Exists()) marker.SetActive(false);
    }
}
