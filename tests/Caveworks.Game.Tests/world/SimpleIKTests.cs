/*
 * Follows limb settings from SimpleIK into the AnimationPlayer on the same object: chains are
 * registered when the character wakes, switched on and off as a whole, and refreshed from
 * ikTargets while stepping. A copied character must then drive its own chains without touching the
 * first one's.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.world;

public class SimpleIKTests
{
    [Fact]
    public void SimpleIK_SwitchesTheLimbsOnAndOff_AndACopiedCharacterReachesWithItsOwnLimbs()
    {
        using var host = new HeadlessHost();
        host.World.ThrowOnHookException = true;
        var rail = host.World.CreateObject("Rail").Transform;
        var handle = host.World.CreateObject("Handle").Transform;
        SimpleIK ik;
        AnimationPlayer player;
        // Targets are assigned inside the batch because the chains are expected as soon as it
        // ends, before any frame has run.
        using (host.World.Batch())
        {
            var character = host.World.CreateObject("Caveman");
            player = character.AddComponent<AnimationPlayer>();
            ik = character.AddComponent<SimpleIK>();
            ik.ikTargets = new[]
            {
                new SimpleIKTarget { upperBone = "Body/ArmL", lowerBone = "Body/ArmL/ForeL", endBone = "Body/ArmL/ForeL/HandL", target = rail, weight = 0.5f },
                new SimpleIKTarget { upperBone = "Body/ArmR", endBone = "Body/ArmR/HandR", target = rail },
            };
        }
        Assert.Same(player, ik.animator);
        Assert.Equal(2, player.IkChains.Count);
        Assert.False(player.IkEnabled);
        ik.ActiveIK();
        Assert.True(ik.IsActive);
        // Changing a target after activation takes effect with the next step, so the chain is read
        // only after it.
        ik.ikTargets[1].target = handle;
        host.Step();
        Assert.Same(handle, player.IkChains[1].Target);
        Assert.Null(player.IkChains[1].LowerPath);
        Assert.Equal(0.5f, player.IkChains[0].Weight);

        var copy = host.World.Instantiate(ik.GameObject);
        var copyIk = copy.GetComponent<SimpleIK>()!;
        var copyPlayer = copy.GetComponent<AnimationPlayer>()!;
        Assert.Equal(2, copyPlayer.IkChains.Count);
        // Altering the copy's weight must leave the first character at 0.5; a target object shared
        // by both would change the two together.
        copyIk.ikTargets[0].weight = 0.9f;
        host.Step();
        Assert.Equal(0.9f, copyPlayer.IkChains[0].Weight);
        Assert.Equal(0.5f, player.IkChains[0].Weight);

        ik.DisableIK();
        Assert.False(player.IkEnabled);
    }
}
