using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Game.Core;

/// <summary>
/// Plays the current map's music: each map names a template carrying its music source, and a change of map
/// cross-fades from the old music to the new over one real second, whatever the time scale.
/// </summary>
public class BGMManager : Component
{
    static BGMManager? _instance;

    /// <summary>Set at creation; while unset, the first one in the loaded scenes, inactive ones included.</summary>
    public static BGMManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The music playing now.</summary>
    [NonSerialized] public AudioSource? currentSound;
    /// <summary>True while a cross-fade runs.</summary>
    [NonSerialized] public bool fading;

    [NonSerialized] Routine? fade;
    [NonSerialized] AudioSource? fadeFrom, fadeTo;
    [NonSerialized] float fadeFromVolume, fadeToVolume;

    protected override void OnCreate() => _instance = this;

    /// <summary>Starts the music of the active scene's map; nothing without a catalogue or outside its maps.</summary>
    public void PlayMapMusic()
    {
        if (Maps.instance?.GetCurrentMap() is { } map) Play(map);
    }

    /// <summary>Starts the music of the map whose scene is <paramref name="mapName"/>; the old music plays on for an unknown map.</summary>
    public void PlayMapMusic(string mapName)
    {
        if (Maps.instance?.GetMapSettings(mapName) is { } map) Play(map);
    }

    void Play(MapSettings map)
    {
        if (!map.mapBGM.Exists())
        {
            Log.Error($"BGMManager: the map '{map.sceneName}' has no music template");
            return;
        }
        var music = SceneObject.Instantiate(map.mapBGM!);
        Runtime.Current.KeepAcrossLoads(music);
        var source = music.GetComponent<AudioSource>();
        if (source is null)
        {
            Log.Error($"BGMManager: the music template '{map.mapBGM!.Name}' has no audio source");
            EngineObject.Destroy(music);
        }
        FinishRunningFade();
        fade = StartRoutine(CrossFade(currentSound.OrNull(), source));
    }

    /// <summary>
    /// Two map changes within a second: the running fade ends at once (its old music goes, its new music is
    /// current at full volume), so at most two tracks ever play and the next fade starts from a live source.
    /// </summary>
    void FinishRunningFade()
    {
        // Also a fade whose routine was stopped with its host, which left its volumes half-way.
        if (!fading) return;
        fade?.Stop();
        if (fadeFrom.Exists()) EngineObject.Destroy(fadeFrom!.Owner);
        if (fadeTo.Exists())
        {
            fadeTo!.volume = fadeToVolume;
            currentSound = fadeTo;
        }
        else currentSound = null;
        fadeFrom = fadeTo = null;
        fading = false;
    }

    IEnumerator CrossFade(AudioSource? a, AudioSource? b)
    {
        fading = true;
        fadeFrom = a;
        fadeTo = b;
        float time = 0f;
        if (b is not null && a is not null)
        {
            fadeFromVolume = a.volume;
            fadeToVolume = b.volume;
            b.volume = 0f;
            b.Play();
            while ((a.Exists() && a.volume > 0f) || (b.Exists() && b.volume < fadeToVolume))
            {
                time += Engine.Time.UnscaledDeltaTime;
                float t = Math.Clamp(time, 0f, 1f);
                if (a.Exists()) a.volume = fadeFromVolume * (1f - t);
                if (b.Exists()) b.volume = fadeToVolume * t;
                yield return null;
            }
            if (a.Exists()) a.volume = fadeFromVolume;
            if (b.Exists()) b.volume = fadeToVolume;
        }
        else if (b is not null)
        {
            fadeToVolume = b.volume;
            b.volume = 0f;
            b.Play();
            while (b.Exists() && b.volume < fadeToVolume)
            {
                time += Engine.Time.UnscaledDeltaTime;
                b.volume = fadeToVolume * Math.Clamp(time, 0f, 1f);
                yield return null;
            }
            if (b.Exists()) b.volume = fadeToVolume;
        }
        if (currentSound.Exists()) EngineObject.Destroy(currentSound!.Owner);
        currentSound = b.OrNull();
        fadeFrom = fadeTo = null;
        fading = false;
    }
}
