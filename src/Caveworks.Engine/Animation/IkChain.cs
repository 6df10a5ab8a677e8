using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// A limb the player's IK pass bends toward a target after the pose is written: an upper bone (shoulder),
/// a lower bone (elbow) and an end (hand), by path under the model. With no lower bone it only aims the
/// upper bone so the end points at the target.
/// </summary>
public sealed class IkChain
{
    internal Transform? upper, lower, end;

    public string UpperPath { get; }
    public string? LowerPath { get; }
    public string EndPath { get; }

    /// <summary>Where the limb reaches; nothing happens while it is null or destroyed.</summary>
    public Transform? Target { get; set; }

    /// <summary>0 keeps the animated pose, 1 reaches fully.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Direction in model space the elbow bends toward when the limb is straight.</summary>
    public Vector3 BendHint { get; set; } = new(0f, -1f, -1f);

    internal IkChain(string upperPath, string? lowerPath, string endPath, Transform? target)
    {
        UpperPath = upperPath;
        LowerPath = lowerPath;
        EndPath = endPath;
        Target = target;
    }

    internal void Resolve(Transform model)
    {
        upper = model.Find(UpperPath);
        lower = LowerPath == null ? null : model.Find(LowerPath);
        end = model.Find(EndPath);
    }

    internal void Solve(Transform model)
    {
        if (Target == null || !Target.Exists || upper == null || end == null || Weight <= 0f) return;
        float w = Math.Clamp(Weight, 0f, 1f);
        var target = Target.Position;
        var s = upper.Position;

        if (lower != null)
        {
            var e = lower.Position;
            var h = end.Position;
            float a = Vector3.Distance(s, e), b = Vector3.Distance(e, h);
            if (a < 1e-5f || b < 1e-5f) return;
            float d = Math.Clamp(Vector3.Distance(s, target), MathF.Abs(a - b) + 1e-4f, a + b - 1e-4f);

            var axis = Vector3.Cross(e - s, h - e);
            // A straight limb has no bend plane: bend about an axis across the bone so the elbow
            // ends up on the hint's side once the limb is aimed.
            if (axis.LengthSquared() < 1e-10f)
                axis = Vector3.Cross(Vector3.TransformNormal(BendHint, model.LocalToWorldMatrix), e - s);
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(model.Right, e - s);
            if (axis.LengthSquared() < 1e-10f) return;
            axis = Vector3.Normalize(axis);

            float current = Mathx.Angle(s - e, h - e) * Mathx.Deg2Rad;
            float wanted = MathF.Acos(Math.Clamp((a * a + b * b - d * d) / (2f * a * b), -1f, 1f));
            var bend = Quaternion.CreateFromAxisAngle(axis, (current - wanted) * w);
            lower.Rotation = bend * lower.Rotation;
        }

        var reach = end.Position - s;
        var toTarget = target - s;
        if (reach.LengthSquared() < 1e-10f || toTarget.LengthSquared() < 1e-10f) return;
        var aim = Quaternion.Slerp(Quaternion.Identity, Mathx.FromToRotation(reach, toTarget), w);
        upper.Rotation = aim * upper.Rotation;
    }
}
