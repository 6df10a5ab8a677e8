namespace Caveworks.Engine;

/// <summary>An obstacle's world footprint on the ground plane, already grown by the agent radius.</summary>
internal struct NavFootprint
{
    public float CenterX, CenterZ;
    public bool IsCircle;
    public float CircleRadius;
    public float UX, UZ, VX, VZ, HalfU, HalfV;
    public float Grow;
    public NavRect Bounds;

    /// <summary>True when the point lies in the grown footprint (a box grows with rounded corners).</summary>
    public readonly bool Contains(float x, float z)
    {
        float dx = x - CenterX, dz = z - CenterZ;
        if (IsCircle)
        {
            float r = CircleRadius + Grow;
            return dx * dx + dz * dz <= r * r;
        }
        float a = MathF.Abs(dx * UX + dz * UZ) - HalfU;
        float b = MathF.Abs(dx * VX + dz * VZ) - HalfV;
        if (a <= 0f && b <= 0f) return true;
        a = MathF.Max(a, 0f);
        b = MathF.Max(b, 0f);
        return a * a + b * b <= Grow * Grow;
    }
}
