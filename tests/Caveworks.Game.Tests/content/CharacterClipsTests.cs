/*
 * Plays the caveman's clips on a rig built in a headless world and checks when a clip raises its
 * named event and where the right hand is then. WorkMarks pairs a clip name with the event
 * expected from it, and ByName turns that name back into the clip to play. The second test reads
 * loop flags and events straight from the clips and needs no world.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Content;

public sealed class CharacterClipsTests
{
    public static TheoryData<string, string> WorkMarks => new()
    {
        { "Chop", CharacterClips.TreeAttack },
        { "Mine", CharacterClips.MineHitEvent },
        { "TakeMeat", CharacterClips.TakeMeatEvent },
        { "Throw", CharacterClips.ThrowDone },
    };

    private static AnimationClip ByName(string name)
    {
        // Compares the clip's own Name, so an unknown name in WorkMarks fails as an exception here
        // and not as a missing mark later.
        foreach (var (clip, _) in CharacterClips.All)
            if (clip.Name == name) return clip;
        throw new ArgumentException(name);
    }

    [Theory]
    [MemberData(nameof(WorkMarks))]
    public void WorkClip_RaisesItsMarkOnce_WhenTheToolHasSwungDownInFront(string clipName, string mark)
    {
        using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        host.World.ThrowOnHookException = true;
        var clip = ByName(clipName);
        CavemanRig rig;
        AnimationPlayer player;
        using (host.World.Batch())
        {
            var go = host.World.CreateObject("Caveman");
            rig = CavemanModel.Build(host.World, go.Transform, CavemanModel.Player);
            player = go.AddComponent<AnimationPlayer>();
            player.Model = rig.Model;
        }
        var marks = new List<(string Name, float Time, Vector3 Hand)>();
        float highest = float.MinValue;
        var state = player.Play(clip);
        // The handler samples time and hand position while the event is being raised; reading them
        // after the step could catch a later pose.
        player.OnEvent += name => marks.Add((name, state.Time, rig.HandR.Position));
        while (!state.IsAtEnd)
        {
            host.Step();
            // The peak counts only until the first mark, so a hand raised again during recovery
            // cannot pass for the upswing.
            if (marks.Count == 0) highest = MathF.Max(highest, rig.HandR.Position.Y);
        }

        var (name, time, hand) = Assert.Single(marks);
        Assert.Equal(mark, name);
        // A clip of 2 seconds would have to raise its mark between 0.6 and 1.5 seconds.
        Assert.InRange(time, clip.Length * 0.3f, clip.Length * 0.75f);
        var shoulder = rig.ArmR.Position;
        Assert.True(hand.Z > shoulder.Z + 0.2f, $"{clipName}: the hand is not in front at the mark");
        Assert.True(highest > hand.Y + 0.3f, $"{clipName}: the hand did not come down onto the mark");
    }

    [Fact]
    public void Locomotion_AndOtherClips_CarryNoWorkMarks_AndLoopWhereTheyShould()
    {
        foreach (var c in new[] { CharacterClips.Idle, CharacterClips.Walk, CharacterClips.Run, CharacterClips.Fly, CharacterClips.Ride })
        {
            Assert.True(c.Loop, c.Name);
            Assert.Empty(c.Events);
        }
        foreach (var c in new[] { CharacterClips.Death, CharacterClips.Jump, CharacterClips.Chop, CharacterClips.Mine, CharacterClips.TakeMeat, CharacterClips.Throw })
            Assert.False(c.Loop, c.Name);
    }
}
