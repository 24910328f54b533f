using Tidehaven.Desktop.Services;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Services;

namespace Tidehaven.Desktop;

/// <summary>
/// What every run does before its first frame: the data folder and language from the command line (before anything
/// reads the preferences), then the content folder next to the executable and its boot scene.
/// </summary>
public static class GameStart
{
    public static void ApplyPlatformOptions(Options options)
    {
        if (options.DataDir is not null) DataFolder.Override(Path.GetFullPath(options.DataDir));
        if (options.Lang is not null) DeviceLanguage.Override(options.Lang == "pt" ? SystemLanguage.Portuguese : SystemLanguage.English);
        // No games service and no store on the desktop (the engine's absent ones); analytics stay on this machine.
        PlatformServices.Analytics = new LocalAnalyticsLog(() => DataFolder.Path);
        // No adverts either: a rewarded video is a local panel, which needs no network, so the desktop counts as reachable.
        PlatformServices.Adverts = new LocalAdverts();
        PlatformServices.NetworkReachable = true;
    }

    /// <summary>
    /// For the benches, which measure the game and not the privacy notice over it: the notice of their scratch data
    /// folder counts as closed. Called after <see cref="Boot"/>, before the first frame starts the notice.
    /// </summary>
    public static void NoticeAlreadySeen()
    {
        if (PrivacyPolicyScreenManager.instance is { } notice) notice.seen = true;
    }

    static (string root, Task<ContentLibrary> open)? opening;

    /// <summary>
    /// Starts reading the content folder on another thread, so that it is parsed while the window and the audio
    /// device open; <see cref="Boot"/> takes the result. Nothing else may touch the engine until then.
    /// </summary>
    public static void BeginOpen(string? contentRoot = null)
    {
        var root = contentRoot ?? ContentLibrary.DefaultRoot;
        opening = (root, Task.Run(() => ContentLibrary.Open(root)));
    }

    /// <summary>
    /// Opens the content folder (or takes the one <see cref="BeginOpen"/> read) and loads the boot scene; with
    /// <c>--scene NAME</c> the boot managers hand over to that scene instead of their own first one. False, with the
    /// reason logged, when the content cannot start.
    /// </summary>
    public static bool Boot(Options options, string? contentRoot = null)
    {
        var root = contentRoot ?? ContentLibrary.DefaultRoot;
        bool booted;
        if (opening is { } pending && pending.root == root)
        {
            opening = null;
            try { booted = SceneManager.Boot(pending.open.GetAwaiter().GetResult()); }
            catch (ContentException ex)
            {
                Log.Error($"Content: {ex.Message}");
                return false;
            }
        }
        else booted = SceneManager.Boot(root);
        if (!booted) return false;
        var library = ContentLibrary.Current;
        Engine.Audio.Mixer = library.TryGet<AudioMixer>("mixer", out var mixer) ? mixer : null;
        if (options.Scene is not { } name) return true;
        int index = library.BuildList.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"--scene {name}: the scene is not in the build list");
            return false;
        }
        if (index == 0) return true;
        // The boot scene's objects are created and enabled, not yet started: its loader reads this when it starts.
        if (Global.instance is { } global) global.levelToLoad = name;
        else Log.Warning($"--scene {name}: the boot scene has no global settings; it loads its own first scene");
        return true;
    }
}
