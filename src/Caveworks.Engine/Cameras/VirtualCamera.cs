using System.Numerics;

namespace Caveworks.Engine;

/// <summary>Whether a virtual camera's follow offset is in world axes or turns with the target.</summary>
public enum FollowOffsetSpace
{
    World,
    Target,
}

/// <summary>
/// A camera position the brain can show: it follows a target at an offset and looks at another, or,
/// with neither, stays where its own transform is (so tweens on it show). The highest-priority enabled
/// one is shown; on a tie the one enabled last. Updated in the camera phase, after LateUpdate.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private bool snap = true;
    internal long activation;

    public int Priority { get; set; } = 10;

    /// <summary>The camera keeps <see cref="FollowOffset"/> from this target; null leaves the position alone.</summary>
    public Transform? Follow { get; set; }
    public Vector3 FollowOffset { get; set; } = new(0f, 10f, -10f);
    public FollowOffsetSpace OffsetSpace { get; set; } = FollowOffsetSpace.World;

    /// <summary>The camera turns to face this target (plus <see cref="LookAtOffset"/>); null leaves the rotation alone.</summary>
    public Transform? LookAt { get; set; }
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds to close most of the gap to the follow point (0: exact, no lag).</summary>
    public float PositionDamping { get; set; }

    /// <summary>Seconds to close most of the gap to the look-at rotation (0: exact).</summary>
    public float RotationDamping { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Where this camera is this frame (after following and damping).</summary>
    public Vector3 StatePosition { get; private set; }
    public Quaternion StateRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Skips damping on the next update, e.g. after the target teleports.</summary>
    public void Warp() => snap = true;

    protected override void OnEnable()
    {
        snap = true;
        World.Cameras.Register(this);
    }

    protected override void OnDisable() => World.Cameras.Unregister(this);

    internal void UpdateState(float dt)
    {
        var t = Transform;
        var pos = t.Position;
        var rot = t.Rotation;

        if (Follow != null && Follow.Exists)
        {
            var offset = OffsetSpace == FollowOffsetSpace.Target ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset;
            var wanted = Follow.Position + offset;
            pos = snap || PositionDamping <= 0f ? wanted : Vector3.Lerp(pos, wanted, Approach(dt, PositionDamping));
        }
        if (LookAt != null && LookAt.Exists)
        {
            var dir = LookAt.Position + LookAtOffset - pos;
            if (dir.LengthSquared() > 1e-10f)
            {
                var wanted = Mathx.LookRotation(dir);
                rot = snap || RotationDamping <= 0f ? wanted : Quaternion.Slerp(rot, wanted, Approach(dt, RotationDamping));
            }
        }
        snap = false;
        if (pos != t.Position || rot != t.Rotation) t.SetPositionAndRotation(pos, rot);
        StatePosition = pos;
        StateRotation = rot;
    }

    // Frame-rate independent exponential approach: about 95 % of the gap closes in `seconds`.
    private static float Approach(float dt, float seconds) => 1f - MathF.Exp(-3f * dt / seconds);
}
