using Tidehaven.Engine;
using Tidehaven.Game.Core;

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
    }

    /// <summary>
    /// Opens the content folder and loads the boot scene; with <c>--scene NAME</c> the boot managers hand over to
    /// that scene instead of their own first one. False, with the reason logged, when the content cannot start.
    /// </summary>
    public static bool Boot(Options options, string? contentRoot = null)
    {
        if (!SceneManager.Boot(contentRoot ?? ContentLibrary.DefaultRoot)) return false;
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
