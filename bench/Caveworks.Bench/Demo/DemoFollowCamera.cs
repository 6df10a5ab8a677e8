using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>Keeps the camera at a fixed offset from a target, easing after it; runs after every Update.</summary>
public sealed class DemoFollowCamera : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(0, 13, -11);
    public float Sharpness = 4f;

    protected override void LateUpdate()
    {
        if (Target == null || !Target.Exists) return;
        var want = Target.Position + Offset;
        float k = 1f - MathF.Exp(-Sharpness * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
    }
}
