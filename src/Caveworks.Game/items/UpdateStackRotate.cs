using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Tilts a carrier's pile: leaned back while the carrier walks, otherwise following a third of the hip
/// bone's sway (upright without a hip). Sits on the stack holder, beside the <see cref="ItemStack"/>.
/// </summary>
public sealed class UpdateStackRotate : Behaviour
{
    /// <summary>Degrees about X the pile leans while its carrier walks.</summary>
    public const float MOVING_ROTATE_ANGLE_MAX = 8f;

    /// <summary>Optional bone of the carrier's model whose forward sway the pile follows when standing.</summary>
    public Transform? hip;

    /// <summary>Per-second fraction of the remaining turn made each frame.</summary>
    public float turnBlend = 10f;

    private ItemStack? stack;
    private Worker? worker;

    protected override void Awake()
    {
        stack = GetComponent<ItemStack>();
        worker = GetComponentInParent<Worker>();
    }

    protected override void Update()
    {
        if (worker == null || !worker.Exists) return;
        var movement = worker.movement ?? worker.GetComponent<NavmeshMovement>();
        Turn(Time.DeltaTime, movement != null && movement.PercentVelocity > 0f);
    }

    /// <summary>One frame of tilting; <paramref name="moving"/> is whether the carrier walks now.</summary>
    public void Turn(float deltaTime, bool moving)
    {
        if (stack == null || stack.IsEmpty) return;
        float angle = moving ? MOVING_ROTATE_ANGLE_MAX : HipSway() / 3f;
        var target = Mathx.Euler(angle, 0f, 0f);
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, target, Mathx.Clamp01(turnBlend * deltaTime));
    }

    private float HipSway()
    {
        if (hip == null || !hip.Exists) return 0f;
        float x = hip.LocalEulerAngles.X;
        if (x < -180f) x += 360f;
        else if (x > 180f) x -= 360f;
        return x;
    }
}
