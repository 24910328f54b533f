using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Poses a <see cref="CharacterData"/> on this object. Tracks play named animations (a higher track overrides the
/// slots it keys); <see cref="SetSkin"/> swaps the sprites by skin name; <see cref="GetBonePosition"/> reads a
/// bone in world space. With <see cref="drawParts"/> each slot is a child object with a
/// <see cref="SpriteRenderer"/>, so the map draws it like any sprite; a <see cref="CharacterGraphic"/> beside it turns that
/// off and draws <see cref="Pose"/> in the interface. Advanced by <see cref="CharacterSystem"/> after the animators.
/// </summary>
public sealed class Character : Component
{
    public CharacterData? data;
    /// <summary>The skin worn; set it through <see cref="SetSkin"/> at run time.</summary>
    public string skinName = "";
    /// <summary>The animation track 0 plays from creation; empty for rest.</summary>
    public string animationName = "";
    public bool loop = true;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public float timeScale = 1f;
    /// <summary>Mirrors the character left to right.</summary>
    public bool flipX;
    public bool drawParts = true;
    public string sortingLayerName = "Default";
    /// <summary>Order in layer of the back part; each later slot draws one above.</summary>
    public int sortingOrder;

    sealed class TrackRun
    {
        public CharacterAnimation? animation;
        public bool loop;
        public float time;
        public bool completed;
    }

    [NonSerialized] readonly List<TrackRun> tracks = new();
    [NonSerialized] PartPose[] pose = Array.Empty<PartPose>();
    [NonSerialized] readonly Dictionary<string, Vector2> boneLocal = new();
    [NonSerialized] SpriteRenderer?[] partRenderers = Array.Empty<SpriteRenderer?>();
    [NonSerialized] bool ready;

    // Working arrays of the pose, kept between builds so posing allocates nothing.
    [NonSerialized] Vector2[] offsets = Array.Empty<Vector2>(), scales = Array.Empty<Vector2>();
    [NonSerialized] float[] rotations = Array.Empty<float>();
    [NonSerialized] bool[] hidden = Array.Empty<bool>();
    [NonSerialized] Sprite?[] overrides = Array.Empty<Sprite?>();
    [NonSerialized] readonly Dictionary<string, Vector2> bonePixels = new();
    [NonSerialized] readonly List<(int, string)> ended = new();

    // What the last pose was built from: frames hold still for a while, so a frame that shows the same
    // frame of every track with the same looks poses nothing again.
    [NonSerialized] readonly List<CharacterFrame?> builtFrames = new();
    [NonSerialized] bool builtFlipX, builtDrawParts;
    [NonSerialized] string? builtSkin, builtLayer;
    [NonSerialized] int builtOrder;

    /// <summary>Raised when a non-looping animation reaches its end: the track and the animation's name.</summary>
    public event Action<int, string>? Completed;

    /// <summary>Goes up by one each time the parts are posed anew, so a host that draws <see cref="Pose"/> redraws only then.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>The parts in draw order, back first.</summary>
    public IReadOnlyList<PartPose> Pose { get { EnsureReady(); return pose; } }

    /// <summary>The skin in use (the default skin's name until one is set).</summary>
    public string Skin => skinName.Length > 0 ? skinName : data?.DefaultSkin?.name ?? "";

    protected override void OnCreate() => EnsureReady();

    internal override void EngineEnable()
    {
        EnsureReady();
        Runtime.Current.System<CharacterSystem>().Add(this);
    }
    internal override void EngineDisable() => Runtime.Current.System<CharacterSystem>().Remove(this);

    /// <summary>Wears the named skin. An unknown name is logged and the current skin stays.</summary>
    public bool SetSkin(string name)
    {
        if (data is null || data.FindSkin(name) is null)
        {
            Log.Error($"Character '{Owner.Name}': skin '{name}' not found");
            return false;
        }
        skinName = name;
        EnsureReady();
        RebuildPose();
        return true;
    }

    /// <summary>Plays the named animation on a track from its start. An unknown name is logged and nothing changes.</summary>
    public bool SetAnimation(int track, string name, bool loop)
    {
        var anim = data?.FindAnimation(name);
        if (anim is null)
        {
            Log.Error($"Character '{Owner.Name}': animation '{name}' not found");
            return false;
        }
        EnsureReady();
        while (tracks.Count <= track) tracks.Add(new TrackRun());
        var run = tracks[track];
        run.animation = anim;
        run.loop = loop;
        run.time = 0f;
        run.completed = false;
        if (track == 0) { animationName = name; this.loop = loop; }
        RebuildPose();
        return true;
    }

    /// <summary>Loops the named animation on track 0: lets an animator state drive the body through a clip event.</summary>
    public void PlayAnimation(string name) => SetAnimation(0, name, true);

    /// <summary>Plays the named animation once on track 0, holding its last frame.</summary>
    public void PlayAnimationOnce(string name) => SetAnimation(0, name, false);

    /// <summary>Stops a track; its slots return to what the lower tracks or the rest pose say.</summary>
    public void ClearTrack(int track)
    {
        if (track < tracks.Count) tracks[track].animation = null;
        RebuildPose();
    }

    /// <summary>The animation on a track, or "" when it is empty.</summary>
    public string GetAnimationName(int track = 0) => track < tracks.Count ? tracks[track].animation?.name ?? "" : "";

    public bool IsComplete(int track = 0) => track < tracks.Count && tracks[track].completed;

    /// <summary>A bone's place in the character's local space, world units.</summary>
    public bool TryGetBoneLocal(string name, out Vector2 local)
    {
        EnsureReady();
        return boneLocal.TryGetValue(name, out local);
    }

    /// <summary>A bone's world position; the character's own position when there is no such bone.</summary>
    public Vector3 GetBonePosition(string name)
    {
        if (!TryGetBoneLocal(name, out var local))
        {
            Log.Error($"Character '{Owner.Name}': bone '{name}' not found");
            return Owner.Position;
        }
        return Owner.TransformPoint(new Vector3(local, 0f));
    }

    void EnsureReady()
    {
        if (ready || data is null) return;
        ready = true;
        // A body drawn by the interface is never drawn as sprites on the map too, whichever of the two woke first.
        if (GetComponent<CharacterGraphic>() is not null) drawParts = false;
        if (animationName.Length > 0 && data.FindAnimation(animationName) is { } a)
            tracks.Insert(0, new TrackRun { animation = a, loop = loop });
        RebuildPose();
    }

    /// <summary>Advances the tracks by <paramref name="dt"/> seconds and poses the parts.</summary>
    internal void Advance(float dt)
    {
        EnsureReady();
        if (data is null) return;
        dt *= timeScale;
        ended.Clear();
        for (int i = 0; i < tracks.Count; i++)
        {
            var run = tracks[i];
            if (run.animation is null || run.completed) continue;
            run.time += dt;
            float length = run.animation.Duration;
            if (!run.loop && run.time >= length)
            {
                run.time = length;
                run.completed = true;
                ended.Add((i, run.animation.name));
            }
        }
        if (!PoseUnchanged()) RebuildPose();
        if (ended.Count == 0) return;
        for (int e = 0; e < ended.Count; e++)
        {
            var (track, name) = ended[e];
            try { Completed?.Invoke(track, name); }
            catch (Exception ex) { Log.Exception(ex, $"Exception in Character.Completed of '{Owner.Name}'"); }
        }
    }

    bool PoseUnchanged()
    {
        if (builtFrames.Count != tracks.Count || builtFlipX != flipX || builtDrawParts != drawParts || builtOrder != sortingOrder
            || !ReferenceEquals(builtSkin, skinName) || !ReferenceEquals(builtLayer, sortingLayerName)) return false;
        for (int i = 0; i < tracks.Count; i++)
            if (!ReferenceEquals(builtFrames[i], FrameOf(tracks[i]))) return false;
        if (drawParts)
            for (int i = 0; i < partRenderers.Length; i++)
                if (!EngineObject.Exists(partRenderers[i])) return false;
        return true;
    }

    static CharacterFrame? FrameOf(TrackRun run)
    {
        if (run.animation is null) return null;
        float length = run.animation.Duration;
        float t = run.loop && length > 0f ? run.time % length : MathF.Min(run.time, length);
        return run.animation.FrameAt(t);
    }

    static T[] Sized<T>(T[] array, int n) => array.Length == n ? array : new T[n];

    void RebuildPose()
    {
        if (data is null) return;
        float ppu = data.pixelsPerUnit > 0 ? data.pixelsPerUnit : 16f;
        int n = data.slots.Count;
        offsets = Sized(offsets, n);
        rotations = Sized(rotations, n);
        scales = Sized(scales, n);
        hidden = Sized(hidden, n);
        overrides = Sized(overrides, n);
        for (int i = 0; i < n; i++)
        {
            offsets[i] = new Vector2(data.slots[i].x, data.slots[i].y);
            scales[i] = Vector2.One;
            rotations[i] = 0f;
            hidden[i] = false;
            overrides[i] = null;
        }
        bonePixels.Clear();
        foreach (var b in data.bones) bonePixels[b.name] = new Vector2(b.x, b.y);

        builtFrames.Clear();
        foreach (var run in tracks)
        {
            var frame = FrameOf(run);
            builtFrames.Add(frame);
            if (frame is null) continue;
            foreach (var k in frame.parts)
            {
                int i = data.SlotIndex(k.slot);
                if (i < 0) continue;
                offsets[i] = new Vector2(data.slots[i].x + k.x, data.slots[i].y + k.y);
                rotations[i] = k.rotation;
                scales[i] = new Vector2(k.scaleX, k.scaleY);
                hidden[i] = k.hidden;
                overrides[i] = k.sprite;
            }
            foreach (var k in frame.bones) bonePixels[k.name] = new Vector2(k.x, k.y);
        }

        var skin = data.FindSkin(skinName);
        var fallback = data.DefaultSkin;
        if (pose.Length != n) pose = new PartPose[n];
        float mirror = flipX ? -1f : 1f;
        for (int i = 0; i < n; i++)
        {
            string slot = data.slots[i].name;
            var sprite = overrides[i] ?? SpriteIn(skin, slot) ?? SpriteIn(fallback, slot);
            var offset = new Vector2(offsets[i].X * mirror, offsets[i].Y) / ppu;
            pose[i] = new PartPose(slot, sprite, offset, rotations[i] * mirror, scales[i], !hidden[i] && sprite is not null, i);
        }

        boneLocal.Clear();
        foreach (var b in data.bones)
        {
            var p = bonePixels[b.name];
            int i = b.slot.Length > 0 ? data.SlotIndex(b.slot) : -1;
            Vector2 local;
            if (i < 0) local = new Vector2(p.X * mirror, p.Y) / ppu;
            else
            {
                float r = rotations[i] * Mathx.Deg2Rad;
                var s = p * scales[i];
                var turned = new Vector2(s.X * MathF.Cos(r) - s.Y * MathF.Sin(r), s.X * MathF.Sin(r) + s.Y * MathF.Cos(r));
                local = new Vector2((offsets[i].X + turned.X) * mirror, offsets[i].Y + turned.Y) / ppu;
            }
            boneLocal[b.name] = local;
        }

        PoseVersion++;
        builtFlipX = flipX;
        builtDrawParts = drawParts;
        builtSkin = skinName;
        builtLayer = sortingLayerName;
        builtOrder = sortingOrder;
        if (drawParts) PlaceParts();
    }

    static Sprite? SpriteIn(CharacterSkin? skin, string slot)
    {
        if (skin is null) return null;
        foreach (var a in skin.parts) if (a.slot == slot) return a.sprite;
        return null;
    }

    // Parts are found by slot name first, so a copied character reuses the parts copied with it.
    void PlaceParts()
    {
        if (partRenderers.Length != pose.Length) partRenderers = new SpriteRenderer?[pose.Length];
        for (int i = 0; i < pose.Length; i++)
        {
            var p = pose[i];
            var r = partRenderers[i];
            if (!EngineObject.Exists(r))
            {
                var child = Owner.FindChild(p.Slot) ?? new SceneObject(p.Slot, Owner);
                r = child.GetComponent<SpriteRenderer>() ?? child.AddComponent<SpriteRenderer>();
                partRenderers[i] = r;
            }
            var o = r!.Owner;
            o.LocalPosition = new Vector3(p.Offset, 0f);
            o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Rotation * Mathx.Deg2Rad);
            o.LocalScale = new Vector3(p.Scale, 1f);
            r.sprite = p.Sprite;
            r.flipX = flipX;
            r.sortingLayerName = sortingLayerName;
            r.sortingOrder = sortingOrder + p.Order;
            if (o.ActiveSelf != p.Visible) o.SetActive(p.Visible);
        }
    }
}
