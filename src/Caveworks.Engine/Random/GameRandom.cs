using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// The world's seeded random numbers (xoshiro128**, seeded through splitmix64), so a run with a seed is
/// reproducible to the frame. Not thread-safe: use it from the thread that steps the world.
/// </summary>
public sealed class GameRandom
{
    private uint s0, s1, s2, s3;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>Restarts the sequence as if the generator had just been made with <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)(SplitMix(ref x) >> 32);
        s2 = (uint)SplitMix(ref x); s3 = (uint)(SplitMix(ref x) >> 32);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1; // the all-zero state never leaves zero
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The next raw 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>An int in [min, exclusiveMax); min itself when the range is empty.</summary>
    public int Range(int min, int exclusiveMax)
    {
        if (exclusiveMax <= min) return min;
        uint span = (uint)((long)exclusiveMax - min);
        // Lemire's multiply-and-reject: no modulo bias.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = (NextUInt() >> 8) * (1f / ((1 << 24) - 1));
        return min + (max - min) * t;
    }

    /// <summary>True with probability <paramref name="probability"/>.</summary>
    public bool Chance(float probability) => Value < probability;

    /// <summary>A point inside (or on) the sphere of radius 1, uniform by volume.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point inside (or on) the circle of radius 1, uniform by area.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A direction of length 1, uniform over the sphere.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                float sq = p.LengthSquared();
                if (sq > 1e-6f && sq <= 1f) return p / MathF.Sqrt(sq);
            }
        }
    }

    /// <summary>A rotation uniform over all orientations.</summary>
    public Quaternion Rotation
    {
        get
        {
            // Shoemake's method: three uniforms give a uniform unit quaternion.
            float u1 = Value, u2 = Value * MathF.Tau, u3 = Value * MathF.Tau;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}
