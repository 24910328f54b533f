namespace Tidehaven.Engine;

/// <summary>A place for one sprite part, drawn in list order (first at the back), at rest offset (x, y) in pixels.</summary>
[Serializable]
public sealed class CharacterSlot
{
    public string name = "";
    public float x;
    public float y;
}

[Serializable]
public sealed class SkinAttachment
{
    public string slot = "";
    public Sprite? sprite;
}

/// <summary>The sprites a skin puts in its slots. Slots it leaves out show the default skin's sprite.</summary>
[Serializable]
public sealed class CharacterSkin
{
    public string name = "";
    public List<SkinAttachment> parts = new();
}

/// <summary>
/// A named point (the rod tip, a hand) at (x, y) pixels from the origin of <see cref="slot"/>'s part, or of the
/// character when the slot is empty; it follows that part's offset, turn and scale.
/// </summary>
[Serializable]
public sealed class CharacterBone
{
    public string name = "";
    public string slot = "";
    public float x;
    public float y;
}

/// <summary>A slot's pose in one frame: offset from its rest place in pixels, turn in degrees, scale, hidden.</summary>
[Serializable]
public sealed class PartKey
{
    public string slot = "";
    public float x;
    public float y;
    public float rotation;
    public float scaleX = 1f;
    public float scaleY = 1f;
    public bool hidden;
    /// <summary>Shows this sprite instead of the skin's for the frame (a blink, a mouth); null keeps the skin's.</summary>
    public Sprite? sprite;
}

/// <summary>A bone moved for one frame to (x, y) pixels relative to its slot's part.</summary>
[Serializable]
public sealed class BoneKey
{
    public string name = "";
    public float x;
    public float y;
}

[Serializable]
public sealed class CharacterFrame
{
    /// <summary>Seconds this frame shows; 0 uses the animation's frame duration.</summary>
    public float duration;
    public List<PartKey> parts = new();
    public List<BoneKey> bones = new();
}

/// <summary>Frames shown one after another; a slot a frame does not key stays at rest.</summary>
[Serializable]
public sealed class CharacterAnimation
{
    public string name = "";
    public float frameDuration = 0.15f;
    public List<CharacterFrame> frames = new();

    public float Duration
    {
        get
        {
            float d = 0f;
            foreach (var f in frames) d += FrameLength(f);
            return d;
        }
    }

    internal float FrameLength(CharacterFrame f) => f.duration > 0f ? f.duration : frameDuration;

    /// <summary>The frame shown at <paramref name="t"/> seconds from the start (already wrapped or clamped).</summary>
    public CharacterFrame? FrameAt(float t)
    {
        if (frames.Count == 0) return null;
        float end = 0f;
        foreach (var f in frames)
        {
            end += FrameLength(f);
            if (t < end) return f;
        }
        return frames[^1];
    }
}

/// <summary>
/// A character made of sprite parts: slots, skins that fill them, bones, and named animations that pose them.
/// Stands in for a skeletal runtime; the pixel values follow <see cref="pixelsPerUnit"/>.
/// </summary>
public sealed class CharacterData : Asset
{
    public float pixelsPerUnit = 16f;
    public List<CharacterSlot> slots = new();
    public List<CharacterSkin> skins = new();
    public List<CharacterBone> bones = new();
    public List<CharacterAnimation> animations = new();
    /// <summary>The skin every other one falls back to; the first skin when empty.</summary>
    public string defaultSkin = "default";

    public CharacterSkin? FindSkin(string name)
    {
        foreach (var s in skins) if (s.name == name) return s;
        return null;
    }

    public CharacterSkin? DefaultSkin => FindSkin(defaultSkin) ?? (skins.Count > 0 ? skins[0] : null);

    public CharacterAnimation? FindAnimation(string name)
    {
        foreach (var a in animations) if (a.name == name) return a;
        return null;
    }

    public int SlotIndex(string name)
    {
        for (int i = 0; i < slots.Count; i++) if (slots[i].name == name) return i;
        return -1;
    }
}
