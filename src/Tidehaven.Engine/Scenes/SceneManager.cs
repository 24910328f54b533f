namespace Tidehaven.Engine;

/// <summary>
/// Scene loading by name or build index, in single mode: every loaded scene but the persistent one is unloaded
/// (destroy callbacks run) before the new scene's objects wake. Only names on the build list load; anything else
/// is refused with a logged error and nothing changes.
/// </summary>
public static class SceneManager
{
    static SceneLoading System => Runtime.Current.System<SceneLoading>();

    /// <summary>Opens a content folder for the current runtime: loads and checks every asset, sprite and template.</summary>
    /// <exception cref="ContentException">when a file is broken.</exception>
    public static ContentLibrary Open(string contentRoot)
    {
        var library = ContentLibrary.Open(contentRoot);
        System.Library = library;
        return library;
    }

    /// <summary>
    /// What a host calls at start: opens the content folder and loads build index 0. False, with the reason
    /// logged, when the content is broken or the build list is empty.
    /// </summary>
    public static bool Boot(string contentRoot)
    {
        try { Open(contentRoot); }
        catch (ContentException ex)
        {
            Log.Error($"Content: {ex.Message}");
            return false;
        }
        return LoadScene(0) is not null;
    }

    /// <summary>As <see cref="Boot(string)"/>, with a folder opened already (read while the window opened).</summary>
    public static bool Boot(ContentLibrary library)
    {
        System.Library = library;
        return LoadScene(0) is not null;
    }

    /// <summary>Raised after a scene has replaced the loaded ones and its objects are created and enabled (before they start).</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => System.SceneLoaded += value;
        remove => System.SceneLoaded -= value;
    }

    public static Scene ActiveScene => Runtime.Current.ActiveScene;
    public static string ActiveSceneName => Runtime.Current.ActiveScene.Name;
    public static int SceneCountInBuildList => ContentLibrary.HasCurrent ? ContentLibrary.Current.BuildList.Count : 0;

    /// <summary>Build steps an asynchronous load takes per frame.</summary>
    public static int AsyncStepsPerFrame { get => System.StepsPerFrame; set => System.StepsPerFrame = Math.Max(1, value); }

    /// <summary>Loads a scene now; null, with a logged error, when it is not on the build list or fails to build.</summary>
    public static Scene? LoadScene(string name) => Resolve(name, null, out var lib, out int index) is { } n ? System.LoadNow(n, index, lib!) : null;
    public static Scene? LoadScene(int buildIndex) => Resolve(null, buildIndex, out var lib, out int index) is { } n ? System.LoadNow(n, index, lib!) : null;

    /// <summary>Starts a load that advances over the next frames; null, with a logged error, for a name not on the build list.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name) => StartAsync(Resolve(name, null, out var lib, out int index), index, lib);
    public static SceneLoadOperation? LoadSceneAsync(int buildIndex) => StartAsync(Resolve(null, buildIndex, out var lib, out int index), index, lib);

    static SceneLoadOperation? StartAsync(string? name, int index, ContentLibrary? library)
    {
        if (name is null) return null;
        var op = new SceneLoadOperation(name, index);
        System.Enqueue(op, library!);
        return op;
    }

    static string? Resolve(string? name, int? buildIndex, out ContentLibrary? library, out int index)
    {
        index = -1;
        library = ContentLibrary.HasCurrent ? ContentLibrary.Current : null;
        string asked = name is not null ? $"'{name}'" : $"index {buildIndex}";
        if (library is null)
        {
            Log.Error($"LoadScene {asked}: no content folder is open");
            return null;
        }
        var list = library.BuildList;
        index = name is not null ? list.IndexOf(name) : buildIndex!.Value;
        if (index < 0 || index >= list.Count)
        {
            Log.Error(name is not null
                ? $"LoadScene {asked}: the scene is not in the build list"
                : $"LoadScene {asked}: the build list has {list.Count} scene(s)");
            index = -1;
            return null;
        }
        return list.Scenes[index];
    }
}
