/*
 * Runs particle emitters and a line renderer in a TestWorld and checks counts, positions, colours
 * and registration for drawing. Emitter tests build theirs through Make and then advance frames
 * with a chosen step, so expected counts follow from rate, lifetime and elapsed time. The world
 * has to exist before the scene objects are made.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Particles;

public class ParticleTests
{
    static ParticleEmitter Make(Action<ParticleEmitter> setup)
    {
        var o = new SceneObject("fx") { };
        // The object is inactive while setup writes the fields, so the emitter first becomes
        // active with all of them in place.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        setup(e);
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_under_gravity_then_the_emitter_reads_as_stopped()
    {
        using var w = new TestWorld();
        var e = Make(x =>
        {
            x.looping = false; x.duration = 0.1f; x.rateOverTime = 0; x.burstCount = 5; x.startLifetime = 0.5f;
            x.startSpeed = 0; x.gravity = new Vector3(0, -10, 0);
            x.colorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0), new GradientColorKey(Color.White, 1) }, new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1) });
        });
        w.Frame(0.1f);
        Assert.Equal(5, e.ParticleCount);
        w.Frame(0.2f);
        Assert.True(e.Particles[0].Position.Y < 0);
        Assert.True(e.Particles[0].Color.A < 1f);
        // This brings the total to 0.9 s, past the 0.1 s duration and the 0.5 s lifetime, so
        // nothing is left to emit or to live.
        w.Frames(3, 0.2f);
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsStopped);
    }

    [Fact]
    public void Rate_emission_follows_its_multiplier_and_an_unscaled_emitter_runs_at_time_scale_zero()
    {
        using var w = new TestWorld();
        // A lifetime of 100 s and a limit of 1000 keep particles from dying or being refused, so
        // the count equals the number emitted.
        var e = Make(x => { x.rateOverTime = 10; x.startLifetime = 100; x.useUnscaledTime = true; x.maxParticles = 1000; });
        Time.TimeScale = 0f;
        w.Frames(10, 0.1f);
        Assert.Equal(10, e.ParticleCount);
        e.rateMultiplier = 3;
        // One more second at 10 x 3 adds 30 to the first 10.
        w.Frames(10, 0.1f);
        Assert.Equal(40, e.ParticleCount);
        // A plain stop ends emission only. The 40 live particles keep the emitter playing until
        // they are cleared.
        e.Stop();
        w.Frames(10, 0.1f);
        Assert.Equal(40, e.ParticleCount);
        Assert.True(e.IsPlaying && !e.IsEmitting);
        e.Stop(clear: true);
        Assert.True(e.IsStopped);
    }

    [Fact]
    public void Emitting_leaves_the_shared_random_generator_alone()
    {
        using var w = new TestWorld();
        Rand.InitState(7);
        var before = Rand.CurrentState;
        var e = Make(x => { x.burstCount = 20; x.spreadAngle = 90; x.radius = 1; });
        w.Frames(5);
        // Without live particles the unchanged state below would prove nothing.
        Assert.True(e.ParticleCount > 0);
        Assert.Equal(before, Rand.CurrentState);
    }

    [Fact]
    public void A_line_takes_points_in_local_space_to_the_world_with_width_and_colour_along_it()
    {
        using var w = new TestWorld();
        var o = new SceneObject("line") { Position = new Vector3(1, 0, 0) };
        var line = o.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        // Given in local space; the object's position (1, 0, 0) is added, so the world point is
        // (1, 2, 0).
        line.SetPosition(1, new Vector3(0, 2, 0));
        line.startWidth = 0.1f; line.endWidth = 0.3f;
        line.Color = Color.Red;
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(new Vector3(1, 2, 0), line.WorldPoint(1));
        // Halfway between the widths 0.1 and 0.3.
        Assert.Equal(0.2f, line.WidthAt(0.5f), 5);
        Assert.Equal(Color.Red, line.ColorAt(1));
        Assert.Contains(line, w.Runtime.System<RenderRegistry>().Renderers);
        // Disabling takes the line out of the registry at once, with no frame in between.
        line.Enabled = false;
        Assert.DoesNotContain(line, w.Runtime.System<RenderRegistry>().Renderers);
    }
}
