/*
 * Starts more clips than the silent device may remember and checks that the oldest records are
 * dropped while the total still counts every start.
 */
namespace Caveworks.Engine.Tests.Audio;

public class SilentDeviceTests
{
    /// <summary>
    /// Seven one-letter clips, so a test can make at most seven starts and read their order from
    /// the names.
    /// </summary>
    private static readonly AudioClip[] Clips =
        new[] { "a", "b", "c", "d", "e", "f", "g" }.Select(n => new SoundRecipe(n, 0.1f).Build()).ToArray();

    [Theory]
    [InlineData(3, 2, "a,b")]
    [InlineData(3, 3, "a,b,c")]
    [InlineData(3, 7, "e,f,g")]
    [InlineData(1, 4, "d")]
    public void Played_KeepsTheNewestStarts_OldestFirst(int maxRecords, int starts, string expected)
    {
        var device = new SilentAudioDevice { MaxRecords = maxRecords };
        for (int i = 0; i < starts; i++) device.Play(Clips[i], 1f, 0f, 1f, false);

        Assert.Equal(expected, string.Join(",", device.Played.Select(r => r.ClipName)));
        Assert.Equal(starts, device.TotalPlayed);
    }

    [Fact]
    public void ShrinkingTheLimit_KeepsTheNewestStarts()
    {
        var device = new SilentAudioDevice { MaxRecords = 4 };
        for (int i = 0; i < 6; i++) device.Play(Clips[i], 1f, 0f, 1f, false);

        // Six starts under a limit of 4 left c,d,e,f; the lower limit must drop c and d at once,
        // before another start.
        device.MaxRecords = 2;

        Assert.Equal("e,f", string.Join(",", device.Played.Select(r => r.ClipName)));
        device.Play(Clips[6], 1f, 0f, 1f, false);
        Assert.Equal("f,g", string.Join(",", device.Played.Select(r => r.ClipName)));
    }
}
