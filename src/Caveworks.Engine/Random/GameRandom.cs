namespace Caveworks.Engine;

/// <summary>The world's seeded random numbers. (Minimal placeholder; the full generator replaces this file.)</summary>
public sealed class GameRandom
{
    private ulong state;
    public GameRandom(int seed) => state = (ulong)seed * 0x9E3779B97F4A7C15UL + 1;
    public float Value
    {
        get
        {
            state ^= state << 13; state ^= state >> 7; state ^= state << 17;
            return (state >> 40) / (float)(1UL << 24);
        }
    }
}
