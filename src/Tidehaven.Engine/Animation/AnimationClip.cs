namespace Tidehaven.Engine;

/// <summary>How a key moves on to the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>Hold this key's value until the next key.</summary>
    Step,
    Linear,
    /// <summary>Smooth in and out (smoothstep) between this key and the next.</summary>
    Ease,
}

/// <summary>One key of a track. Sprite tracks read <see cref="sprite"/>; every other track reads <see cref="value"/>.</summary>
[Serializable]
public sealed class AnimationKey
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;
    public float value;
    public Sprite? sprite;
    public KeyInterpolation interpolation = KeyInterpolation.Linear;
}

/// <summary>
/// Animates one scalar (or one sprite) on the animated object or a child of it. The target is found by names so
/// that a clip can drive any component: <see cref="path"/> of the child ("" for the object itself, "a/b" deeper),
/// <see cref="component"/> as the type's short name ("SceneObject" for the object), and <see cref="property"/> as a
/// field or property name with sub-fields after dots ("color.a", "localPosition.x", "fillAmount", "active").
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    public string path = "";
    public string component = "SceneObject";
    public string property = "";
    public List<AnimationKey> keys = new();

    /// <summary>The value at a clip time; past the last key it is that key's value exactly.</summary>
    public float Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        int i = IndexBefore(t);
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float s = (t - a.time) / span;
        if (s >= 1f) return b.value;
        return a.interpolation switch
        {
            KeyInterpolation.Step => a.value,
            KeyInterpolation.Ease => a.value + (b.value - a.value) * (s * s * (3f - 2f * s)),
            _ => a.value + (b.value - a.value) * s,
        };
    }

    /// <summary>The value of the last key at or before a clip time.</summary>
    public float EvaluateHeld(float t)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        return keys[IndexBefore(t)].value;
    }

    /// <summary>The sprite shown at a clip time: each sprite key holds until the next.</summary>
    public Sprite? EvaluateSprite(float t)
    {
        int n = keys.Count;
        if (n == 0) return null;
        if (t <= keys[0].time) return keys[0].sprite;
        if (t >= keys[n - 1].time) return keys[n - 1].sprite;
        return keys[IndexBefore(t)].sprite;
    }

    int IndexBefore(float t)
    {
        int i = 0;
        while (i < keys.Count - 2 && keys[i + 1].time <= t) i++;
        return i;
    }
}

/// <summary>
/// At <see cref="time"/> calls the operation named <see cref="function"/> on the animated object's components, with
/// the argument <see cref="argument"/> selects: none, <see cref="stringParameter"/>, <see cref="intParameter"/> or
/// <see cref="floatParameter"/>.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string function = "";
    public EventArgumentKind argument = EventArgumentKind.None;
    public string stringParameter = "";
    public int intParameter;
    public float floatParameter;

    public object? Argument => argument switch
    {
        EventArgumentKind.String => stringParameter,
        EventArgumentKind.Int => intParameter,
        EventArgumentKind.Float => floatParameter,
        _ => null,
    };
}

public enum EventArgumentKind { None, String, Int, Float }

/// <summary>
/// Keyed tracks and timed events over <see cref="length"/> seconds. A looping clip wraps; a one-shot clip holds its
/// last pose. The length defaults to the latest key or event.
/// </summary>
public sealed class AnimationClip : Asset
{
    public float length;
    public bool loop;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEvent> events = new();

    /// <summary>Events ordered by time, built on load.</summary>
    [NonSerialized] internal AnimationEvent[] sortedEvents = Array.Empty<AnimationEvent>();

    [NonSerialized] internal bool prepared;
    [NonSerialized] HashSet<string>? missingReceivers;

    /// <summary>True the first time an event of this clip names <paramref name="function"/> with no receiver.</summary>
    internal bool NoteMissingReceiver(string function)
    {
        lock (this) return (missingReceivers ??= new()).Add(function);
    }

    public float Length => length;

    /// <summary>Clips made in code are prepared on first use.</summary>
    internal void EnsurePrepared() { if (!prepared) OnLoaded(); }

    public override void OnLoaded()
    {
        prepared = true;
        foreach (var t in tracks) t.keys.Sort((a, b) => a.time.CompareTo(b.time));
        sortedEvents = events.OrderBy(e => e.time).ToArray();
        if (length <= 0f)
        {
            float end = 0f;
            foreach (var t in tracks) if (t.keys.Count > 0) end = MathF.Max(end, t.keys[^1].time);
            foreach (var e in events) end = MathF.Max(end, e.time);
            length = end;
        }
    }
}
