using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// A fading ribbon behind a moving object (a thrown spear, a flying item): the positions of the last
/// <see cref="Duration"/> seconds, kept in a fixed ring so recording never allocates.
/// </summary>
public sealed class Trail : Behaviour
{
    private readonly Vector3[] points = new Vector3[64];
    private readonly float[] stamps = new float[64];
    private int head, count;

    public float Duration { get; set; } = 0.35f;
    public float Width { get; set; } = 0.15f;
    public Color Color { get; set; } = Color.White.WithAlpha(0.7f);
    /// <summary>Distance the object must move before a new point is recorded.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public int PointCount => count;

    /// <summary>The i-th point from the oldest (0) to the newest, with its age in seconds.</summary>
    public (Vector3 Point, float Age) GetPoint(int i, float now)
    {
        int index = (head - count + i + points.Length * 2) % points.Length;
        return (points[index], now - stamps[index]);
    }

    public void Clear() => count = 0;

    protected override void OnEnable()
    {
        count = 0;
        World.Effects.Register(this);
    }

    protected override void OnDisable() => World.Effects.Unregister(this);

    internal void Record(float now)
    {
        while (count > 0 && now - stamps[(head - count + points.Length) % points.Length] > Duration) count--;
        var p = Transform.Position;
        if (count > 0)
        {
            int last = (head - 1 + points.Length) % points.Length;
            if (Vector3.DistanceSquared(points[last], p) < MinVertexDistance * MinVertexDistance) return;
        }
        points[head] = p;
        stamps[head] = now;
        head = (head + 1) % points.Length;
        if (count < points.Length) count++;
    }
}
