/*
 * Tests Character, which poses a body from slots, skins, bones and frame animations and shows it
 * through one child object per slot. Data builds a small three-slot character and Make puts it on
 * an active object, so each test creates its TestWorld first. The tests then advance frames and
 * look at the computed Pose, or at the SpriteRenderer on the child named after a slot. Offsets in
 * the data are in pixels, 16 to a local unit.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Characters;

public class CharacterTests
{
    static Sprite S(string id) => new(new ImageData(1, 1)) { Id = id };

    /// <summary>
    /// Shared instances, so comparing sprites tells which one ended up in a slot.
    /// </summary>
    static readonly Sprite Body = S("body"), Shirt = S("shirt"), Dress = S("dress"), Rod = S("rod"), Blink = S("blink");

    static CharacterData Data()
    {
        // The second skin covers only the outfit, which leaves body and rod to the default skin.
        // The first idle frame changes nothing and the second raises the body by one pixel, so the
        // body's offset reveals the current frame.
        var d = new CharacterData
        {
            Id = "player",
            slots = { new() { name = "body" }, new() { name = "outfit" }, new() { name = "rod", x = 4, y = 8 } },
            skins =
            {
                new() { name = "default", parts = { new() { slot = "body", sprite = Body }, new() { slot = "outfit", sprite = Shirt }, new() { slot = "rod", sprite = Rod } } },
                new() { name = "female_summer", parts = { new() { slot = "outfit", sprite = Dress } } },
            },
            bones = { new() { name = "rodTip", slot = "rod", x = 16, y = 0 } },
            animations =
            {
                new() { name = "idle", frameDuration = 0.5f, frames = { new(), new() { parts = { new() { slot = "body", y = 1 } } } } },
                new()
                {
                    name = "rod_waiting", frameDuration = 0.2f,
                    frames =
                    {
                        new() { parts = { new() { slot = "rod", rotation = 90 } } },
                        new() { parts = { new() { slot = "rod", rotation = 90, sprite = Blink, scaleX = 2 } } },
                    },
                },
            },
        };
        d.OnLoaded();
        return d;
    }

    static Character Make(string skin = "", string anim = "idle")
    {
        var o = new SceneObject("player");
        var c = o.AddComponent<Character>();
        c.data = Data();
        c.skinName = skin;
        c.animationName = anim;
        // The fields are set only after AddComponent, so the object is switched off and on to
        // enable the component again with its data in place.
        o.SetActive(false);
        o.SetActive(true);
        return c;
    }

    /// <summary>
    /// A missing child or renderer throws here, so a null result means a renderer without a sprite.
    /// </summary>
    static Sprite? PartSprite(Character c, string slot) => c.Owner.FindChild(slot)!.GetComponent<SpriteRenderer>()!.sprite;

    [Fact]
    public void A_skin_swapped_by_name_dresses_its_slots_and_the_rest_fall_back_to_the_default()
    {
        using var w = new TestWorld();
        var c = Make();
        Assert.Equal(Shirt, PartSprite(c, "outfit"));

        Assert.True(c.SetSkin("female_summer"));
        Assert.Equal("female_summer", c.Skin);
        Assert.Equal(Dress, PartSprite(c, "outfit"));
        Assert.Equal(Body, PartSprite(c, "body"));
        // The pose must agree with what the child renderer shows.
        Assert.Equal(Dress, c.Pose.Single(p => p.Slot == "outfit").Sprite);

        // An unknown skin returns false, leaves the current one on and logs an error with the
        // name.
        Assert.False(c.SetSkin("no_such_skin"));
        Assert.Equal("female_summer", c.Skin);
        Assert.Contains(w.Log.Errors, l => l.Contains("'no_such_skin'"));
    }

    [Fact]
    public void A_bone_follows_its_part_pose_and_the_object_in_world_space()
    {
        using var w = new TestWorld();
        var c = Make();
        c.Owner.Position = new Vector3(10, 0, 20);
        c.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // a map object facing the camera

        // Rest: the rod at (4, 8) px, its tip 16 px to the right: (20, 8) px = (1.25, 0.5) local units.
        var tip = c.GetBonePosition("rodTip");
        // The object's position is added to the turned local offset: 10 + 1.25 = 11.25 on x and 20
        // + 0.5 = 20.5 on z.
        Assert.Equal(11.25f, tip.X, 4);
        Assert.Equal(20.5f, tip.Z, 4); // local y is world +z on the map
        Assert.Equal(0f, tip.Y, 4);

        // Turned 90 degrees, the tip points up: (4, 8 + 16) px.
        c.SetAnimation(0, "rod_waiting", true);
        // Read without advancing a frame, so SetAnimation must take effect on bones at once. In
        // local units (4, 24) px is (0.25, 1.5), and the object's own position and rotation play
        // no part.
        Assert.True(c.TryGetBoneLocal("rodTip", out var local));
        Assert.Equal(0.25f, local.X, 4);
        Assert.Equal(1.5f, local.Y, 4);

        c.flipX = true;
        w.Frame();
        Assert.True(c.TryGetBoneLocal("rodTip", out local));
        // The flip mirrors the whole body about the object's origin, so x changes sign.
        Assert.Equal(-0.25f, local.X, 4);
    }

    [Fact]
    public void A_one_shot_animation_completes_once_holding_its_last_frame_even_at_time_scale_zero_when_unscaled()
    {
        using var w = new TestWorld();
        var c = Make();
        c.updateMode = AnimatorUpdateMode.UnscaledTime;
        var done = new List<string>();
        // Collects each completion, so one raised twice would show up as a second entry.
        c.Completed += (track, name) => done.Add($"{track}:{name}");
        Time.TimeScale = 0f;

        c.SetAnimation(1, "rod_waiting", false);
        // Ten frames make 0.5 s, past the two frames of 0.2 s each. The time left over would
        // expose a restart or a second completion.
        w.Frames(10, 0.05f);
        Assert.Equal(new[] { "1:rod_waiting" }, done);
        Assert.True(c.IsComplete(1));
        var rod = c.Pose.Single(p => p.Slot == "rod");
        Assert.Equal(Blink, rod.Sprite);
        // Only the last frame has scaleX 2, so this proves which frame is held. The unset scaleY
        // stays 1.
        Assert.Equal(new Vector2(2, 1), rod.Scale);
        // Track 1 plays over track 0 without replacing its animation.
        Assert.Equal("idle", c.GetAnimationName(0));
    }

    [Fact]
    public void A_looping_animation_cycles_its_frames_on_scaled_time()
    {
        using var w = new TestWorld();
        var c = Make();
        float BodyY() => c.Pose.Single(p => p.Slot == "body").Offset.Y;
        // Idle frames last 0.5 s and the checks fall in the middle of them: 0.25 s is in the
        // first, 0.75 s in the second, and 1.25 s wraps round to 0.25 s in the first again.
        w.Frame(0.25f);
        Assert.Equal(0f, BodyY());
        w.Frames(2, 0.25f);
        Assert.Equal(1f / 16f, BodyY());
        w.Frames(2, 0.25f);
        Assert.Equal(0f, BodyY());
        // An unknown animation is refused and the current one goes on playing.
        Assert.False(c.SetAnimation(0, "nope", true));
        Assert.Equal("idle", c.GetAnimationName());
    }

    [Fact]
    public void A_character_at_rest_allocates_nothing_yet_a_flip_or_a_lost_part_shows_at_once()
    {
        using var w = new TestWorld();
        var c = Make();
        // One full idle cycle runs before measuring, so that work done only on first use is not
        // counted. The eight measured frames are two more cycles and include changes of animation
        // frame.
        w.Frames(4, 0.25f);
        // This counter covers the current thread only, so allocations on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(8, 0.25f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Within one frame of the animation the looks still reach the parts.
        w.Frame(0.01f);
        c.flipX = true;
        w.Frame(0.01f);
        // The rod slot's 4 px become -4 px. The idle animation is still in the same frame, so the
        // flip alone must trigger the update.
        Assert.Equal(-4f / 16f, c.Owner.FindChild("rod")!.LocalPosition.X);
        EngineObject.Destroy(c.Owner.FindChild("outfit")!);
        // Two frames are allowed for the destroyed child to go and a new one to be made and
        // dressed in its place.
        w.Frame(0.01f);
        w.Frame(0.01f);
        Assert.Equal(Shirt, PartSprite(c, "outfit"));
    }

    [Fact]
    public void A_copied_character_reuses_the_parts_copied_with_it()
    {
        using var w = new TestWorld();
        var c = Make();
        var copy = SceneObject.Instantiate(c.Owner);
        w.Frame();
        // Instantiate copies the children too. Had the copy made its own parts as well, there
        // would be more than one child per slot.
        Assert.Equal(3, copy.ChildCount);
        Assert.Equal(Shirt, PartSprite(copy.GetComponent<Character>()!, "outfit"));
    }

    [Fact]
    public void An_animator_state_drives_the_body_through_a_clip_event()
    {
        using var w = new TestWorld();
        var c = Make();
        // The event at time 0 calls PlayAnimation by name with "rod_waiting", which is how the
        // animator reaches the Character on the same object.
        var clip = new AnimationClip
        {
            Id = "fishing", length = 1, loop = true,
            events = { new AnimationEvent { time = 0, function = "PlayAnimation", argument = EventArgumentKind.String, stringParameter = "rod_waiting" } },
        };
        // Idle comes first and has no clip, so the first frame leaves the body's animation alone.
        // Only entering Fishing brings in the event.
        var controller = new AnimatorController { layers = { new AnimatorLayer { states = { new AnimatorState { name = "Idle" }, new AnimatorState { name = "Fishing", clip = clip } } } } };
        var animator = c.Owner.AddComponent<Animator>();
        animator.controller = controller;
        w.Frame();
        Assert.Equal("idle", c.GetAnimationName());
        animator.Play("Fishing");
        w.Frame();
        Assert.Equal("rod_waiting", c.GetAnimationName());
    }
}
