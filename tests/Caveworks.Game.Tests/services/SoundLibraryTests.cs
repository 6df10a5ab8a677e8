/*
 * Checks the samples of the sounds listed in SoundLibrary.Names, one test case per name, so a name
 * added there is covered without a change here.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.services;

public class SoundLibraryTests
{
    public static TheoryData<string> Names => new(SoundLibrary.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySound_IsRegisteredUnderSounds_Bounded_AndFreeOfClicks(string name)
    {
        using var w = new ServiceWorld();

        var clip = w.World.Resources.Require<AudioClip>("Sounds/" + name);

        // The peak is the largest sample by size, whatever its sign: the floor rejects a nearly
        // silent clip, the ceiling one close to full scale.
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.9f);
        if (SoundLibrary.IsLoop(name))
        {
            // Loops without a seam: the end leads back into the start.
            Assert.True(MathF.Abs(clip.Samples[^1] - clip.Samples[0]) < 0.05f);
        }
        else
        {
            Assert.True(clip.Length <= SoundManager.DefaultOneShotLifetime, $"{name} is {clip.Length} s, cut short by its pooled source");
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} starts or ends with a click");
        }
    }
}
