/*
 * Instantiate works in two passes inside one deferred-creation scope. CloneTree first builds the
 * objects and bare components depth first, recording each source and its copy in a shared map and
 * each component pair in a list. Only then are fields copied, and last come name, parent and pose.
 */
using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Copies object trees. Components are constructed fresh (so their private state starts from the constructor) and
/// receive a deep copy of their authored fields; references inside the copied tree point to the copies.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        if (!original.Exists()) throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        var runtime = Runtime.Current;
        using (runtime.DeferCreation())
        {
            // Keyed by identity, so an Equals override on a component type cannot merge two
            // entries.
            var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Component from, Component to)>();
            var copy = CloneTree(original, null, map, pairs);
            // Anything outside the copied tree is missing from the map, so the copy refers to the
            // same object as the source does.
            EngineObject Remap(EngineObject e) => map.TryGetValue(e, out var m) ? m : e;
            // Needs the finished map: a root component's field may point to a grandchild that
            // CloneTree reaches last.
            foreach (var (from, to) in pairs)
                foreach (var f in SerializedFields.Of(from.GetType()))
                    f.SetValue(to, SerializedFields.Copy(f.GetValue(from), Remap));

            copy.Name = original.Name + "(Clone)";
            if (parent is not null)
            {
                copy.SetParent(parent, false);
                // Parenting kept the local values, so the world pose is restored here; scale stays
                // local. A given position skips this, rotation included.
                if (worldPositionStays && position is null)
                {
                    copy.Position = original.Position;
                    copy.Rotation = original.Rotation;
                }
            }
            else
            {
                copy.SetParent(null, false);
            }
            if (position is not null) copy.Position = position.Value;
            if (rotation is not null) copy.Rotation = rotation.Value;
            return copy;
        }
    }

    static SceneObject CloneTree(SceneObject src, SceneObject? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var dst = SceneObject.CreateDetached(src.Name, src.ActiveSelf);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.IsStatic = src.IsStatic;
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        if (parent is not null) dst.SetParent(parent, false);
        map[src] = dst;
        foreach (var c in src.Components)
        {
            // Destroyed components get no map entry.
            if (!c.Exists()) continue;
            // True admits a non-public parameterless constructor; a type without any throws.
            var copy = (Component)Activator.CreateInstance(c.GetType(), true)!;
            copy.SetEnabledFlag(c.Enabled);
            dst.Attach(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Children)
            if (child.Exists()) CloneTree(child, dst, map, pairs);
        return dst;
    }
}
