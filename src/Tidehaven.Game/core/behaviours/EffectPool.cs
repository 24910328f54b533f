using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>
/// Keeps the copies of short effects (sea sparkles, boat wakes) for reuse: a copy whose
/// <see cref="DestroyAfterTime"/> runs out is switched off and handed to the next spawn of the same template,
/// so a sea at rest that throws a sparkle every second makes no garbage. A copy destroyed with its scene is
/// simply never handed out again.
/// </summary>
public static class EffectPool
{
    static readonly Dictionary<SceneObject, List<SceneObject>> idle = new(ReferenceEqualityComparer.Instance);

    /// <summary>A live copy of <paramref name="template"/> at the given pose under <paramref name="parent"/>: a kept one, else a new one.</summary>
    public static SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        if (idle.TryGetValue(template, out var kept))
        {
            while (kept.Count > 0)
            {
                var copy = kept[^1];
                kept.RemoveAt(kept.Count - 1);
                if (!copy.Exists()) continue;
                if (copy.Parent != parent) copy.SetParent(parent, false);
                copy.Position = position;
                copy.Rotation = rotation;
                copy.SetActive(true);
                return copy;
            }
        }
        else
        {
            // Templates of unloaded scenes leave with their copies.
            foreach (var gone in idle.Keys.Where(t => !t.Exists()).ToList()) idle.Remove(gone);
            idle[template] = new List<SceneObject>();
        }
        var made = SceneObject.Instantiate(template, position, rotation, parent);
        if (made.GetComponent<DestroyAfterTime>() is { } timer) timer.template = template;
        return made;
    }

    /// <summary>Switches an ended copy off and keeps it; false when its template is gone and it should be destroyed.</summary>
    internal static bool Keep(SceneObject copy, SceneObject template)
    {
        if (!template.Exists() || !idle.TryGetValue(template, out var kept)) return false;
        copy.SetActive(false);
        kept.Add(copy);
        return true;
    }
}
