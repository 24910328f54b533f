using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>A piece of scene content built from its template by the scene's <see cref="AsyncLoaderManager"/>, under this object's parent.</summary>
public class AsyncLoader : Component
{
    public SceneObject? objectToLoad;

    protected override void OnStart()
    {
        if (AsyncLoaderManager.instance is { } manager) manager.asyncs.Add(this);
        else Log.Error($"AsyncLoader '{Name}': the scene has no AsyncLoaderManager; '{objectToLoad?.Name}' is never built");
    }

    /// <summary>Copies the template under this object's parent, at the parent's origin.</summary>
    public void Load()
    {
        if (!objectToLoad.Exists()) return;
        var copy = SceneObject.Instantiate(objectToLoad!, Owner.Parent);
        copy.LocalPosition = Vector3.Zero;
    }
}
