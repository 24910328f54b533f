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

    // Copies made by PlayKept: the ones playing, with the real time their clip ends, and the ones played out,
    // switched off and kept by prototype for the next play.
    readonly List<(AudioSource copy, AudioSource prototype, double endsAt)> keptPlaying = new();
    readonly Dictionary<AudioSource, Stack<AudioSource>> keptIdle = new();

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
        var copy = SceneObject.Instantiate(prototype.Owner, EffectsParent());
        var source = copy.GetComponent<AudioSource>()!;
        Start(source, prototype, pos, randomPitch);
        if (!source.loop && source.clip is { } clip)
            After(PlayLength(source, clip), () => EngineObject.Destroy(copy), realTime: true);
        return copy;
    }

    /// <summary>
    /// Plays the named effect as <see cref="PlayAudio"/> does, for a caller that keeps nothing of it: once its clip
    /// has played out the copy is switched off and kept for the next play of the same effect, so an effect played
    /// again and again (the push of a fight) makes no new copies. A looping effect is played as PlayAudio plays it.
    /// </summary>
    public void PlayKept(string soundName, SceneObject? pos = null, bool randomPitch = false)
    {
        if (!audios.TryGetValue(soundName, out var prototype) || !prototype.Exists())
        {
            Log.Error($"SoundManager: no sound named '{soundName}'");
            return;
        }
        if (prototype.loop || prototype.clip is not { } clip)
        {
            PlayAudio(soundName, pos, randomPitch);
            return;
        }
        var parent = EffectsParent();
        AudioSource? source = null;
        if (keptIdle.TryGetValue(prototype, out var idle))
            while (idle.Count > 0 && source is null)
            {
                var kept = idle.Pop();
                // A copy goes with the scene of its parent; one under another parent than today's is let go.
                if (kept.Exists() && kept.Owner.Parent == parent) source = kept;
            }
        if (source is null)
        {
            source = SceneObject.Instantiate(prototype.Owner, parent).GetComponent<AudioSource>()!;
            if (idle is null) keptIdle[prototype] = new Stack<AudioSource>();
        }
        source.pitch = prototype.pitch;
        Start(source, prototype, pos, randomPitch);
        keptPlaying.Add((source, prototype, Time.RealtimeSinceStartup + PlayLength(source, clip)));
    }

    protected override void OnUpdate()
    {
        if (keptPlaying.Count == 0) return;
        double now = Time.RealtimeSinceStartup;
        for (int i = keptPlaying.Count - 1; i >= 0; i--)
        {
            var (copy, prototype, endsAt) = keptPlaying[i];
            if (now < endsAt) continue;
            keptPlaying.RemoveAt(i);
            if (!copy.Exists()) continue;
            copy.Owner.SetActive(false);
            if (keptIdle.TryGetValue(prototype, out var idle)) idle.Push(copy);
        }
    }

    static SceneObject? EffectsParent() => AreaEffectManager.instance?.parent.OrNull();

    static void Start(AudioSource source, AudioSource prototype, SceneObject? pos, bool randomPitch)
    {
        if (randomPitch) source.pitch = Rand.Range(prototype.pitch - 0.5f, prototype.pitch + 0.5f);
        source.Owner.Position = pos.Exists() ? pos!.Position : Vector3.Zero;
        // Prototypes are kept switched off so that they never play themselves; a copy comes to life here.
        source.Owner.SetActive(true);
    }

    // Real seconds until a copy's clip has played out at its pitch, and a little more.
    static float PlayLength(AudioSource source, AudioClip clip) => clip.Length / Math.Clamp(source.pitch, 0.01f, 8f) + 0.1f;
}
