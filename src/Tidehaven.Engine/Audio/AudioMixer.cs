namespace Tidehaven.Engine;

/// <summary>
/// A mixer channel. Its volume in decibels is <see cref="volume"/>, or the value of the exposed parameter
/// <see cref="exposedParameter"/> once the game sets it; a group's gain also carries its parent's.
/// </summary>
[Serializable]
public sealed class AudioMixerGroup
{
    public string name = "";
    /// <summary>The group this one feeds; empty for a top group.</summary>
    public string parent = "";
    public float volume;
    /// <summary>The name the game sets this group's volume by ("BGMVolume", "SFXVolume"); empty for none.</summary>
    public string exposedParameter = "";
}

/// <summary>
/// Groups that sources send to, with exposed volume parameters in decibels that the settings sliders set.
/// The values the game sets live on the asset for the whole run, as one mixer serves every scene.
/// </summary>
public sealed class AudioMixer : Asset
{
    public const float SilentDecibels = -80f;

    public List<AudioMixerGroup> groups = new();

    [NonSerialized] readonly Dictionary<string, float> setValues = new();

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups) if (g.name == name) return g;
        return null;
    }

    AudioMixerGroup? GroupExposing(string parameter)
    {
        foreach (var g in groups) if (g.exposedParameter == parameter) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter in decibels; false when the mixer has none of that name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (GroupExposing(name) is null) return false;
        setValues[name] = float.IsNaN(decibels) ? SilentDecibels : decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter: the value set, else the group's authored volume.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        var g = GroupExposing(name);
        if (g is null) { decibels = 0f; return false; }
        decibels = setValues.TryGetValue(name, out var v) ? v : g.volume;
        return true;
    }

    /// <summary>Puts an exposed parameter back to the group's authored volume.</summary>
    public bool ClearFloat(string name) => setValues.Remove(name);

    /// <summary>The group's volume in decibels now.</summary>
    public float GroupDecibels(AudioMixerGroup g) =>
        g.exposedParameter.Length > 0 && setValues.TryGetValue(g.exposedParameter, out var v) ? v : g.volume;

    /// <summary>Linear gain of a group including its parents; 1 for an empty or unknown name.</summary>
    public float GroupGain(string group)
    {
        float gain = 1f;
        var g = FindGroup(group);
        for (int depth = 0; g is not null && depth < 16; depth++)
        {
            gain *= Mathx.DecibelsToGain(GroupDecibels(g));
            g = g.parent.Length > 0 ? FindGroup(g.parent) : null;
        }
        return gain;
    }

    public override void OnLoaded() => setValues.Clear();
}
