using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// A pool of simple particles: bursts with <see cref="Emit"/>, or a steady stream while playing when
/// <see cref="EmissionRate"/> is above zero. Simulated by the world's effects system after the animation
/// pass; the backend draws <see cref="Particles"/> as camera-facing quads or small cubes.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] particles = new Particle[64];
    private int alive;
    private float emitDebt;
    private float playTime;

    public int MaxParticles { get; set; } = 256;
    public float LifetimeMin { get; set; } = 0.6f;
    public float LifetimeMax { get; set; } = 1.0f;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 4f;
    public float SizeMin { get; set; } = 0.15f;
    public float SizeMax { get; set; } = 0.3f;
    /// <summary>Size at the end of a particle's life, as a fraction of its start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour a particle fades to over its life (alpha included).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float Gravity { get; set; } = 9.81f;
    public float Drag { get; set; } = 0.5f;
    public ParticleShape Shape { get; set; } = ParticleShape.Hemisphere;
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.5f;
    /// <summary>Particles per second while playing; 0 for burst-only systems.</summary>
    public float EmissionRate { get; set; }
    public bool Looping { get; set; } = true;
    /// <summary>Seconds a non-looping stream plays.</summary>
    public float Duration { get; set; } = 1f;
    public bool PlayOnEnable { get; set; }
    /// <summary>Draw particles as small cubes (debris, chips) instead of soft round quads (dust, sparks).</summary>
    public bool Cubes { get; set; }

    public bool IsPlaying { get; private set; }
    public int AliveCount => alive;
    public ReadOnlySpan<Particle> Particles => new(particles, 0, alive);

    /// <summary>True while anything is left to simulate or draw.</summary>
    public bool IsAlive => alive > 0 || IsPlaying;

    protected override void OnEnable()
    {
        World.Effects.Register(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        World.Effects.Unregister(this);
        IsPlaying = false;
        alive = 0;
    }

    public void Play()
    {
        IsPlaying = true;
        playTime = 0f;
        emitDebt = 0f;
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) alive = 0;
    }

    public void Clear() => alive = 0;

    /// <summary>Spawns <paramref name="count"/> particles at once (capped at <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        var random = World.Random;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int n = 0; n < count; n++)
        {
            if (alive >= MaxParticles) return;
            if (alive == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
            var dir = Direction(random);
            var start = origin;
            if (Shape == ParticleShape.Disc)
            {
                float a = random.Value * MathF.PI * 2f, r = MathF.Sqrt(random.Value) * ShapeRadius;
                start += Vector3.Transform(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), rotation);
            }
            ref var p = ref particles[alive++];
            p.Position = start;
            p.Velocity = Vector3.Transform(dir, rotation) * Lerp(SpeedMin, SpeedMax, random.Value);
            p.Age = 0f;
            p.Lifetime = Lerp(LifetimeMin, LifetimeMax, random.Value);
            p.StartSize = Lerp(SizeMin, SizeMax, random.Value);
            p.Rotation = random.Value * 360f;
            p.AngularVelocity = (random.Value - 0.5f) * 360f;
            p.StartColor = StartColor;
        }
    }

    private Vector3 Direction(GameRandom random)
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                float spread = ConeAngle * Mathx.Deg2Rad;
                float theta = MathF.Acos(1f - random.Value * (1f - MathF.Cos(spread)));
                float phi = random.Value * MathF.PI * 2f;
                return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
            case ParticleShape.Disc:
                return Vector3.UnitY;
            default:
            {
                // Uniform on the sphere, folded up for the hemisphere.
                float z = random.Value * 2f - 1f, phi = random.Value * MathF.PI * 2f, r = MathF.Sqrt(1f - z * z);
                var d = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
                if (Shape == ParticleShape.Hemisphere && d.Y < 0f) d.Y = -d.Y;
                return d;
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Size of a particle now: shrinks (or grows) linearly to <see cref="EndSizeFactor"/>.</summary>
    public float SizeOf(in Particle p) => p.StartSize * Lerp(1f, EndSizeFactor, p.NormalizedAge);

    public Color ColorOf(in Particle p) => Color.LerpUnclamped(p.StartColor, EndColor, p.NormalizedAge);

    /// <summary>Advances every particle; called by the effects system once per frame.</summary>
    internal void Simulate(float dt)
    {
        if (IsPlaying && EmissionRate > 0f)
        {
            emitDebt += EmissionRate * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0) Emit(n);
        }
        if (IsPlaying)
        {
            playTime += dt;
            if (!Looping && playTime >= Duration) IsPlaying = false;
        }

        float damping = MathF.Max(0f, 1f - Drag * dt);
        var gravity = new Vector3(0f, -Gravity * dt, 0f);
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }
}
