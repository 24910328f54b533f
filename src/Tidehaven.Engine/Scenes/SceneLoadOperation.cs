namespace Tidehaven.Engine;

/// <summary>
/// A scene load that advances over frames. <see cref="Progress"/> climbs from 0 to 0.9 while the scene is built
/// outside view, waits at 0.9 while <see cref="AllowSceneActivation"/> is false, and is 1 once the scene has
/// replaced the loaded ones and <see cref="IsDone"/> is true.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int buildIndex)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
    }

    public string SceneName { get; }
    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Set when the scene could not be built; the loaded scenes were left as they were.</summary>
    public string? Error { get; internal set; }
    /// <summary>While false the load stops before replacing the loaded scenes, at progress 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>The new scene, once done.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised once when the load ends, loaded or failed.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
