using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The point the camera rig follows: ahead of the player in the way it last steered, or toward what it is
/// throwing at. Moved after all updates so it sees this frame's player position.
/// </summary>
public sealed class PlayerCameraPoint : Behaviour
{
    /// <summary>Catch-up rate: the point reaches its goal in one frame of 2.5 ms or more.</summary>
    public const int SPEED = 400;

    /// <summary>The player's transform.</summary>
    public Transform? target;

    /// <summary>How far ahead of the player the point leads.</summary>
    public float radius = 3f;

    /// <summary>The last non-zero joystick direction, normalised.</summary>
    public Vector3 lastDirection;

    private Player? player;

    protected override void Awake()
    {
        if (target == null) return;
        Transform.Position = target.Position;
        Transform.SetParent(null, true);
    }

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        player ??= target.GetComponent<Player>();
        var worker = player?.Worker;
        Vector3 direction;
        if (worker != null && worker.CurrentState == WorkerStateKey.AttackAnimal && worker.AttackTagert is { } aim && !aim.Transform.IsDestroyed)
        {
            direction = Mathx.NormalizedOrZero(Mathx.Flat(aim.Transform.Position - target.Position));
        }
        else
        {
            var stick = GameUtils.GetTopDownDirection(player?.joystick);
            if (stick != Vector3.Zero) lastDirection = Vector3.Normalize(stick);
            direction = lastDirection;
        }
        var goal = target.Position + direction * radius;
        // --- flying dinosaur ---
        // Riding, the rider is up on the dinosaur's back, not at the feet below it: follow it up there.
        if (worker?.FlyDino is { } dino && !dino.IsDestroyed) goal.Y = dino.Transform.Position.Y + dino.riderHeight;
        // --- end ---
        Transform.Position = Vector3.Lerp(Transform.Position, goal, Mathx.Clamp01(Time.SmoothDeltaTime * SPEED));
    }
}
