/*
 * Checks the seeded generator in two ways: exact repetition for equal seeds, and ranges, lengths
 * and averages over thousands of draws. Each test makes its own generator with a fixed seed, so
 * the statistical bounds see the same numbers on every run and cannot fail by chance from one run
 * to the next.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Random;

public class GameRandomTests
{
    private static float[] Draw(GameRandom r, int n)
    {
        var values = new float[n];
        for (int i = 0; i < n; i++) values[i] = r.Value;
        return values;
    }

    [Fact]
    public void SameSeed_GivesTheSameSequence_OtherSeedsAndReseedBehaveAccordingly()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var first = Draw(a, 50);
        Assert.Equal(first, Draw(b, 50));
        Assert.NotEqual(first, Draw(c, 50));
        // The generator is 50 draws in by now, so matching again shows that reseeding restarts the
        // sequence.
        a.Reseed(42);
        Assert.Equal(first, Draw(a, 50));
    }

    [Theory]
    [InlineData(0, 6)]
    [InlineData(-3, 2)]
    [InlineData(10, 11)]
    public void IntRange_StaysBelowTheExclusiveMax_AndHitsEveryValue(int min, int max)
    {
        var r = new GameRandom(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Values are already known to be in range, so a full count means none was missed; -3 to 2
        // must give five.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void IntRange_WithEmptyRange_ReturnsMin()
    {
        var r = new GameRandom(1);
        Assert.Equal(5, r.Range(5, 5));
        // A reversed range also gives its first argument.
        Assert.Equal(5, r.Range(5, 2));
    }

    [Fact]
    public void FloatDraws_StayInTheirRangesAndShapes()
    {
        var r = new GameRandom(9);
        double sum = 0;
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Value;
            // This literal rounds to the largest float below 1, so a draw of exactly 1 fails.
            Assert.InRange(v, 0f, 0.99999995f);
            sum += v;
            Assert.InRange(r.Range(-2f, 3f), -2f, 3f);
            Assert.True(r.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.True(r.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.Equal(1f, r.OnUnitSphere.Length(), 4);
            Assert.Equal(1f, r.Rotation.Length(), 4);
        }
        // The mean of 5000 uniform draws strays by about 0.004, so 0.02 either way is ample.
        Assert.InRange(sum / 5000, 0.48, 0.52);
    }

    [Fact]
    public void Rotations_CoverAllDirections()
    {
        var r = new GameRandom(3);
        var mean = Vector3.Zero;
        for (int i = 0; i < 4000; i++) mean += Vector3.Transform(Vector3.UnitZ, r.Rotation);
        // Uniform rotations send a fixed axis everywhere, so the average direction is near zero.
        Assert.True((mean / 4000).Length() < 0.05f, $"mean forward {mean / 4000}");
    }
}
