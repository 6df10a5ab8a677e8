/*
 * Checks how a camera brain picks among virtual cameras and moves its own transform and field of
 * view to match. Rig makes the world and the brain, Cam adds virtual cameras, and the tests read
 * the result from the brain after stepping frames. The host steps 0.05 s a frame, so 20 frames are
 * one second; the blend, damping and shake checks all rest on that. The first camera shown is a
 * cut, which lets a test settle the view with a single step before it changes something.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Cameras;

public class CameraRigTests
{
    /// <summary>
    /// The seed feeds the host, and through it the shake. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, CameraBrain Brain) Rig(float blend = 1f, int seed = 1)
    {
        var host = new HeadlessHost(seed, frameDelta: 0.05f);
        host.World.ThrowOnHookException = true;
        var brain = host.World.CreateObject("Main Camera").AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return (host, brain);
    }

    private static VirtualCamera Cam(World w, string name, Vector3 position, int priority, float fov = 60f)
    {
        var go = w.CreateObject(name);
        go.Transform.Position = position;
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void RaisingAPriority_BlendsToThatCamera_EasedInOut_ArrivingInTheBlendTime()
    {
        var (host, brain) = Rig(blend: 1f);
        using var _ = host;
        var w = host.World;
        var a = Cam(w, "follow", new Vector3(0, 10, -10), 10, fov: 60f);
        var b = Cam(w, "quest", new Vector3(20, 10, -10), 5, fov: 40f);
        // The two cameras differ in position, rotation and field of view, so the midpoint check
        // covers all three.
        b.Transform.Rotation = Mathx.Euler(0, 90, 0);

        host.Step();
        Assert.Same(a, brain.ActiveCamera);
        Assert.Equal(a.Transform.Position, brain.Transform.Position); // the first camera is a cut
        Assert.False(brain.IsBlending);

        // 20 passes the other camera's 10, and the blend starts with the next step.
        b.Priority = 20;
        host.Step(5); // 0.25 s
        Assert.Same(b, brain.ActiveCamera);
        Assert.True(brain.IsBlending);
        float quarter = brain.Transform.Position.X;
        // A straight blend would be at 20 × 0.25 = 5 by now; the upper bound of 4.5 rules it out,
        // and the lower one shows the view has left the start.
        Assert.InRange(quarter, 0.5f, 5f - 0.5f); // eased: behind a straight blend's 5

        host.Step(5); // 0.5 s: the midpoint of an ease-in-out
        Assert.Equal(10f, brain.Transform.Position.X, 3);
        Assert.Equal(45f, Mathx.ToEuler(brain.Transform.Rotation).Y, 1);
        Assert.Equal(50f, brain.FieldOfView, 3);

        host.Step(10); // 1 s
        Assert.False(brain.IsBlending);
        Assert.Equal(b.Transform.Position, brain.Transform.Position);
        Assert.Equal(40f, brain.FieldOfView);

        // Switching the top camera off hands the view back to the next one.
        b.Enabled = false;
        // 20 frames are the whole second of the blend back.
        host.Step(20);
        Assert.Same(a, brain.ActiveCamera);
        Assert.Equal(a.Transform.Position, brain.Transform.Position);
    }

    [Fact]
    public void EqualPriorities_ShowTheCameraEnabledLast()
    {
        // With no blend time a switch is complete after one step, so the position can be checked
        // exactly.
        var (host, brain) = Rig(blend: 0f);
        using var _ = host;
        var a = Cam(host.World, "a", new Vector3(1, 0, 0), 10);
        var b = Cam(host.World, "b", new Vector3(2, 0, 0), 10);
        host.Step();
        Assert.Same(b, brain.ActiveCamera);
        // Switching a off and on makes it the one enabled last, though it was created first.
        a.Enabled = false;
        a.Enabled = true;
        host.Step();
        Assert.Same(a, brain.ActiveCamera);
        Assert.Equal(new Vector3(1, 0, 0), brain.Transform.Position);
    }

    /// <summary>
    /// With the player at (3, 0, 4), the world offset puts the camera at (3, 5, −4) and the
    /// target's own space puts it at (−5, 5, 4).
    /// </summary>
    [Theory]
    [InlineData(FollowOffsetSpace.World, 0f, 5f, -8f)]
    [InlineData(FollowOffsetSpace.Target, -8f, 5f, 0f)] // target turned 90° right: "behind" is −X
    public void Follow_KeepsTheOffset_AndLookAtFacesTheTarget(FollowOffsetSpace space, float x, float y, float z)
    {
        var (host, brain) = Rig();
        using var _ = host;
        var player = host.World.CreateObject("player").Transform;
        player.Position = new Vector3(3, 0, 4);
        player.Rotation = Mathx.Euler(0, 90, 0);
        var cam = Cam(host.World, "follow", Vector3.Zero, 10);
        cam.Follow = player;
        cam.LookAt = player;
        cam.FollowOffset = new Vector3(0, 5, -8);
        cam.OffsetSpace = space;

        host.Step();

        var expected = player.Position + new Vector3(x, y, z);
        Assert.True(Vector3.Distance(expected, brain.Transform.Position) < 1e-4f, $"{brain.Transform.Position} vs {expected}");
        var forward = brain.Transform.Forward;
        var toPlayer = Vector3.Normalize(player.Position - brain.Transform.Position);
        // A dot product of unit vectors this near 1 means the view points at the player, within
        // about a degree.
        Assert.True(Vector3.Dot(forward, toPlayer) > 0.9999f);
    }

    [Fact]
    public void Damping_LagsBehindAMovingTarget_ThenCatchesUp()
    {
        var (host, brain) = Rig();
        using var _ = host;
        var player = host.World.CreateObject("player").Transform;
        var cam = Cam(host.World, "follow", Vector3.Zero, 10);
        cam.Follow = player;
        cam.FollowOffset = Vector3.Zero;
        cam.PositionDamping = 0.5f;
        // This step settles the camera on the player at the origin, so the lag measured below
        // comes from the jump alone.
        host.Step();

        player.Position = new Vector3(10, 0, 0);
        host.Step();
        // After one 0.05 s frame the camera must have moved, yet still be short of the target.
        Assert.InRange(brain.Transform.Position.X, 0.5f, 9f);
        host.StepSeconds(3);
        Assert.Equal(10f, brain.Transform.Position.X, 2);
    }

    [Fact]
    public void Shake_OffsetsTheViewWithinItsStrength_FadesOut_AndRepeatsWithTheSeed()
    {
        // Each run has a host of its own, so the seed is the only thing that differs between runs.
        float[] Run(int seed)
        {
            var (host, brain) = Rig(seed: seed);
            using var _ = host;
            Cam(host.World, "follow", new Vector3(0, 10, -10), 10);
            host.Step();
            brain.Shake(1f, 2f);
            var offsets = new List<float>();
            for (int i = 0; i < 30; i++)
            {
                host.Step();
                offsets.Add(Vector3.Distance(brain.Transform.Position, new Vector3(0, 10, -10)));
            }
            return offsets.ToArray();
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        Assert.Contains(first.Take(10), d => d > 0.3f);
        // Up to 2 on each of three axes gives a distance of at most 2√3, about 3.46.
        Assert.All(first, d => Assert.True(d <= 2f * MathF.Sqrt(3f)));
        Assert.All(first.Skip(20), d => Assert.Equal(0f, d, 4)); // 1 s of 0.05 s frames is over by frame 20
        // Frames 15 to 19, near the end, must shake less than the first five, which shows a fade
        // rather than a sudden stop.
        Assert.True(first.Skip(14).Take(5).Max() < first.Take(5).Max());
    }
}
