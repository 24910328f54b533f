using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// Plays short sound effects by name. Each effect is an authored prototype source, registered under its clip's
/// name; a play copies the prototype under the effects parent, and the copy's own settings do the rest.
/// </summary>
public class SoundManager : Component
{
    /// <summary>Set at creation; callers read it directly.</summary>
    public static SoundManager? instance;

    /// <summary>The effect prototypes, one per effect; emptied once they are registered.</summary>
    public List<AudioSource> audioSources = new();

    /// <summary>The prototypes by the name of their clip.</summary>
    [NonSerialized] public Dictionary<string, AudioSource> audios = new();

    protected override void OnCreate()
    {
        instance = this;
        foreach (var source in audioSources)
        {
            if (!source.Exists() || source.clip is null)
            {
                Log.Error("SoundManager: a sound prototype without a clip is skipped");
                continue;
            }
            // A second clip of the same name is a content slip: skip it rather than lose every later prototype.
            if (!audios.TryAdd(source.clip.Name, source))
                Log.Error($"SoundManager: the clip name '{source.clip.Name}' is already registered; the prototype on '{source.Owner.Name}' is skipped");
        }
        audioSources.Clear();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Plays the named effect: a copy of its prototype at <paramref name="pos"/> (the origin when null), with a
    /// pitch within 0.5 of the prototype's when <paramref name="randomPitch"/> is set. Returns the copy's object,
    /// or null, logged, for a name no prototype carries. A copy that does not loop removes itself once its clip
    /// has played out, on real time, so copies made while the game is paused go too.
    /// </summary>
    public SceneObject? PlayAudio(string soundName, SceneObject? pos = null, bool randomPitch = false)
    {
        if (!audios.TryGetValue(soundName, out var prototype) || !prototype.Exists())
        {
            Log.Error($"SoundManager: no sound named '{soundName}'");
            return null;
        }
        var parent = AreaEffectManager.instance?.parent.OrNull();
        var copy = SceneObject.Instantiate(prototype.Owner, parent);
        var source = copy.GetComponent<AudioSource>()!;
        if (randomPitch) source.pitch = Rand.Range(source.pitch - 0.5f, source.pitch + 0.5f);
        copy.Position = pos.Exists() ? pos!.Position : Vector3.Zero;
        // Prototypes are kept switched off so that they never play themselves; a copy comes to life here.
        copy.SetActive(true);
        if (!source.loop && source.clip is { } clip)
        {
            float pitch = Math.Clamp(source.pitch, 0.01f, 8f);
            After(clip.Length / pitch + 0.1f, () => EngineObject.Destroy(copy), realTime: true);
        }
        return copy;
    }
}
