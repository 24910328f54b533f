using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// A simple emitter: particles born at a rate and in bursts, flying out along the object's up axis within a spread
/// cone, pulled by gravity, coloured and sized over their life. The host draws <see cref="Particles"/> as small quads
/// (with <see cref="sprite"/> when set). Advanced by <see cref="ParticleSystemRunner"/> after the animators.
/// Draws its own random numbers, so the game's shared generator is left untouched.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    public bool playOnCreate = true;
    public bool looping = true;
    /// <summary>Seconds one cycle of emission lasts; a one-shot emitter stops emitting after it.</summary>
    public float duration = 1f;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    /// <summary>Multiplies <see cref="rateOverTime"/>; the game turns it up and down at run time.</summary>
    public float rateMultiplier = 1f;
    /// <summary>Particles born at once at the start of every cycle.</summary>
    public int burstCount;
    public int maxParticles = 200;
    public float startLifetime = 1f;
    public float startSpeed = 1f;
    public float startSize = 0.25f;
    public float startRotation;
    public Color startColor = Color.White;
    /// <summary>Multiplies the start colour over each particle's life; null keeps it.</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Multiplies the start size over life (0 to 1 on the curve's time); null keeps it.</summary>
    public Curve? sizeOverLifetime;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 gravity;
    /// <summary>Half-angle of the emission cone in degrees around the object's up axis.</summary>
    public float spreadAngle = 25f;
    /// <summary>Radius of the disc particles are born in.</summary>
    public float radius;
    public bool useUnscaledTime;
    /// <summary>Particles move with the emitter (local) or stay where they were born (world).</summary>
    public bool simulateInLocalSpace;
    public Sprite? sprite;
    public int seed = 1;

    [NonSerialized] Particle[] particles = Array.Empty<Particle>();
    [NonSerialized] int count;
    [NonSerialized] bool emitting;
    [NonSerialized] float cycleTime, rateCarry;
    [NonSerialized] LookRandom rng;
    [NonSerialized] bool burstDone;

    /// <summary>The live particles; positions are world space unless <see cref="simulateInLocalSpace"/>.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    public int ParticleCount => count;
    public bool IsEmitting => emitting;
    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsPlaying => emitting || count > 0;
    public bool IsStopped => !IsPlaying;

    protected override void OnCreate()
    {
        if (playOnCreate) Play();
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Runtime.Current.System<ParticleSystemRunner>().Add(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        Runtime.Current.System<ParticleSystemRunner>().Remove(this);
    }

    /// <summary>Starts (or restarts) emission; particles already alive carry on.</summary>
    public void Play()
    {
        emitting = true;
        cycleTime = 0f;
        rateCarry = 0f;
        burstDone = false;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Births <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>Moves the simulation on by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float life = p.Life01;
            p.Color = colorOverLifetime is null ? p.StartColor : p.StartColor * colorOverLifetime.Evaluate(life);
            p.Size = sizeOverLifetime is null ? p.StartSize : p.StartSize * sizeOverLifetime.Evaluate(life);
            i++;
        }

        if (!emitting) return;
        if (!burstDone)
        {
            burstDone = true;
            Emit(burstCount);
        }
        float rate = MathF.Max(0f, rateOverTime * rateMultiplier);
        float emitFor = dt;
        cycleTime += dt;
        if (!looping && cycleTime >= duration)
        {
            emitFor -= cycleTime - duration;
            emitting = false;
        }
        rateCarry += rate * MathF.Max(0f, emitFor);
        int n = (int)rateCarry;
        rateCarry -= n;
        Emit(n);
        if (looping && duration > 0f && cycleTime >= duration)
        {
            cycleTime -= duration;
            burstDone = false;
        }
    }

    void Spawn()
    {
        if (count >= maxParticles) return;
        if (particles.Length < maxParticles) Array.Resize(ref particles, Math.Max(8, Math.Min(maxParticles, Math.Max(particles.Length * 2, 8))));
        if (count >= particles.Length) return;

        float angle = (Next() * 2f - 1f) * spreadAngle * Mathx.Deg2Rad;
        var localDir = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f);
        float a = Next() * MathF.Tau, r = radius * MathF.Sqrt(Next());
        var localPos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        Vector3 pos, dir;
        if (simulateInLocalSpace) { pos = localPos; dir = localDir; }
        else
        {
            pos = Owner.TransformPoint(localPos);
            dir = Vector3.Normalize(Vector3.Transform(localDir, Owner.Rotation));
        }
        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = dir * startSpeed,
            Size = startSize,
            StartSize = startSize,
            Color = startColor,
            StartColor = startColor,
            Rotation = startRotation,
            Lifetime = MathF.Max(0.0001f, startLifetime),
        };
    }

    float Next()
    {
        if (!rng.Seeded) rng.Seed(seed);
        return rng.Next();
    }

    public override Bounds WorldBounds
    {
        get
        {
            var origin = Owner.Position;
            if (count == 0) return new Bounds(origin, Vector3.Zero);
            var b = new Bounds(ToWorld(particles[0].Position), Vector3.Zero);
            for (int i = 1; i < count; i++) b.Encapsulate(ToWorld(particles[i].Position));
            return b;
        }
    }

    Vector3 ToWorld(Vector3 p) => simulateInLocalSpace ? Owner.TransformPoint(p) : p;
}
