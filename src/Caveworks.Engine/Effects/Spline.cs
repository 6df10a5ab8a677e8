/*
 * Turns control points into a table of curve samples, each paired with the length walked so far,
 * so callers can ask for a point by distance. SetPoints only stores the points and marks the table
 * stale; the next length or distance query rebuilds it. Evaluate works straight from the control
 * points and skips the table. Version rises with each SetPoints, which lets SplineRibbon notice
 * that its strip is out of date.
 */
using System.Numerics;

namespace Caveworks.Engine;

/// <summary>A smooth curve through control points (Catmull-Rom), sampled by distance along it.</summary>
public sealed class Spline
{
    private readonly List<Vector3> points = new();
    // Grown, never shrunk: a curve rebuilt every frame (a path hint following a walker) makes no garbage.
    private float[] cumulative = Array.Empty<float>();
    private Vector3[] samples = Array.Empty<Vector3>();
    /// <summary>
    /// Entries in use in both arrays, which may be longer; bound lookups by this, not by Length.
    /// </summary>
    private int count;
    private bool dirty = true;

    /// <summary>Samples per segment used for length and distance lookups.</summary>
    public int Resolution { get; set; } = 12;

    public IReadOnlyList<Vector3> Points => points;
    public int Version { get; private set; }

    public void SetPoints(IEnumerable<Vector3> newPoints)
    {
        points.Clear();
        points.AddRange(newPoints);
        dirty = true;
        Version++;
    }

    public void SetPoints(ReadOnlySpan<Vector3> newPoints)
    {
        points.Clear();
        foreach (var p in newPoints) points.Add(p);
        dirty = true;
        Version++;
    }

    public float Length
    {
        get
        {
            Rebuild();
            return count == 0 ? 0f : cumulative[count - 1];
        }
    }

    /// <summary>The point at <paramref name="distance"/> units along the curve (clamped to its ends).</summary>
    public Vector3 PointAtDistance(float distance)
    {
        Rebuild();
        if (count == 0) return Vector3.Zero;
        if (count == 1 || distance <= 0f) return samples[0];
        if (distance >= cumulative[count - 1]) return samples[count - 1];
        // Binary search keeping cumulative[lo] <= distance < cumulative[hi], which the early
        // returns establish. With lengths 0, 1, 3, 6 and distance 4 it ends at lo = 2, hi = 3, so
        // t = 1/3.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (cumulative[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = cumulative[hi] - cumulative[lo];
        float t = span <= 1e-6f ? 0f : (distance - cumulative[lo]) / span;
        return Vector3.Lerp(samples[lo], samples[hi], t);
    }

    /// <summary>Unit tangent at a distance along the curve.</summary>
    public Vector3 TangentAtDistance(float distance)
    {
        float len = Length;
        const float h = 0.05f;
        // Clamping makes the difference one-sided at the ends; coinciding points give a zero
        // vector.
        var a = PointAtDistance(Math.Max(0f, distance - h));
        var b = PointAtDistance(Math.Min(len, distance + h));
        return Mathx.NormalizedOrZero(b - a);
    }

    /// <summary>Point on the curve by segment parameter: t in [0, 1] across the whole curve by control point index.</summary>
    public Vector3 Evaluate(float t)
    {
        if (points.Count == 0) return Vector3.Zero;
        if (points.Count == 1) return points[0];
        float f = Math.Clamp(t, 0f, 1f) * (points.Count - 1);
        // Keeps t = 1 in the last segment: with 4 points f = 3, so i = 2 and the local t is 1.
        int i = Math.Min((int)f, points.Count - 2);
        return CatmullRom(i, f - i);
    }

    private Vector3 CatmullRom(int i, float t)
    {
        var p1 = points[i];
        var p2 = points[i + 1];
        // An end segment lacks an outer neighbour, so one is mirrored through the end point; two
        // points alone give a straight line.
        var p0 = i > 0 ? points[i - 1] : p1 + (p1 - p2);
        var p3 = i + 2 < points.Count ? points[i + 2] : p2 + (p2 - p1);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    private void Rebuild()
    {
        if (!dirty) return;
        dirty = false;
        if (points.Count < 2)
        {
            Reserve(points.Count);
            count = points.Count;
            for (int i = 0; i < count; i++)
            {
                samples[i] = points[i];
                cumulative[i] = 0f;
            }
            return;
        }
        int n = (points.Count - 1) * Resolution + 1;
        Reserve(n);
        count = n;
        cumulative[0] = 0f;
        for (int s = 0; s < n; s++)
        {
            // The final sample belongs to the last segment at t = 1: 3 points at resolution 12
            // give s = 24, seg = 1.
            int seg = Math.Min(s / Resolution, points.Count - 2);
            float t = (s - seg * Resolution) / (float)Resolution;
            samples[s] = CatmullRom(seg, t);
            if (s > 0) cumulative[s] = cumulative[s - 1] + Vector3.Distance(samples[s - 1], samples[s]);
        }
    }

    private void Reserve(int n)
    {
        if (samples.Length >= n) return;
        // Old contents are dropped, so call this only before refilling; both arrays must stay
        // equally long.
        int size = Math.Max(n, samples.Length * 2);
        samples = new Vector3[size];
        cumulative = new float[size];
    }
}
