using System.Numerics;

namespace Caveworks.Game;

/// <summary>
/// The house has collapsed: the thief runs off away from the main building at double escape speed and vanishes
/// once it has run for <see cref="RunDuration"/> seconds or has left the map's bound. There is no way back.
/// </summary>
public sealed class ThiefRemove : VellStateBehaviour<ThiefState, Thief>
{
    /// <summary>Seconds of running before the thief is gone, if it has not left the map before.</summary>
    public const float RunDuration = 3f;

    /// <summary>Away from the main building, flat, not normalised.</summary>
    public Vector3 removeDirection;

    /// <summary>Seconds run so far.</summary>
    public float time;

    private Action<Item>? despawn;

    public override ThiefState KEY => ThiefState.Remove;

    public override bool CanExitState() => false;

    protected override void OnEnable()
    {
        var movement = Owner.Movement;
        movement.Speed = 2f * Owner.EscapeSpeed;
        var here = Owner.Transform.Position;
        var from = BaseManager.Instance?.MainBuilding is { } building ? building.Transform.Position : here - Owner.Transform.Forward;
        removeDirection = here - from;
        removeDirection.Y = 0f;
        Owner.Play(Owner.runClip);
        movement.MoveToPosition(here + 10f * removeDirection);
    }

    protected override void Update()
    {
        Owner.Movement.UpdateMoveDirection(removeDirection);
        time += Time.DeltaTime;
        if (time > RunDuration || OutsideMap()) Vanish();
    }

    private bool OutsideMap()
    {
        var bound = MapCircleBound.Instance;
        if (bound == null) return false;
        var off = Owner.Transform.Position - bound.Transform.Position;
        off.Y = 0f;
        return off.Length() > bound.Radius;
    }

    private void Vanish()
    {
        // Whatever it still carries goes back to the pools rather than out of the game with it.
        var stack = Owner.ItemStack;
        despawn ??= item => ItemManager.Instance.DeSpawn(item);
        while (stack.Items.Count > 0) stack.SpentNoEffect(Owner.Transform, despawn);
        Owner.GameObject.SetActive(false);
    }
}
