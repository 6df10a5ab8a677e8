using System.Numerics;

namespace Caveworks.Engine;

/// <summary>The footprint kind of a <see cref="NavObstacle"/>.</summary>
public enum NavObstacleShape
{
    Box,
    Circle,
}

/// <summary>
/// Marks ground that agents cannot walk on: a box (center and size in local space, turned and scaled with the
/// transform) or a circle. Only its footprint on the ground plane counts; the surface grows it by the agent
/// radius when it bakes. Changes reach the walkable grid at the next <see cref="NavSurface.Build"/> or
/// <see cref="NavSurface.UpdateInPlace()"/>, never by themselves.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    private NavObstacleShape shape;
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private float radius = 0.5f;
    private NavSurface? registeredWith;

    // What the grid holds for this obstacle, so an update knows which cells to re-bake.
    internal bool baked;
    internal NavRect bakedRect;
    internal int bakedTransformVersion;
    internal int bakedShapeVersion;
    internal int shapeVersion;

    public NavObstacleShape Shape { get => shape; set { shape = value; shapeVersion++; } }

    /// <summary>Centre of the footprint in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; shapeVersion++; } }

    /// <summary>Box size in the object's local space (y is ignored).</summary>
    public Vector3 Size { get => size; set { size = value; shapeVersion++; } }

    /// <summary>Circle radius in local units, scaled by the larger of the object's x and z scale.</summary>
    public float Radius { get => radius; set { radius = value; shapeVersion++; } }

    protected override void OnEnable()
    {
        registeredWith = World.Navigation;
        registeredWith.AddObstacle(this);
    }

    protected override void OnDisable()
    {
        registeredWith?.RemoveObstacle(this);
        registeredWith = null;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        registeredWith = null;
        baked = false;
    }

    internal bool IsStale => !baked || bakedTransformVersion != Transform.Version || bakedShapeVersion != shapeVersion;

    internal void MarkBaked(NavRect rect)
    {
        baked = true;
        bakedRect = rect;
        bakedTransformVersion = Transform.Version;
        bakedShapeVersion = shapeVersion;
    }

    /// <summary>The ground footprint in world space, grown by <paramref name="grow"/> units.</summary>
    internal NavFootprint GetFootprint(float grow)
    {
        var m = Transform.LocalToWorldMatrix;
        var c = Vector3.Transform(center, m);
        var fp = new NavFootprint { CenterX = c.X, CenterZ = c.Z, Grow = MathF.Max(0f, grow) };
        if (shape == NavObstacleShape.Circle)
        {
            var s = Transform.LossyScale;
            fp.IsCircle = true;
            fp.CircleRadius = MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            float r = fp.CircleRadius + fp.Grow;
            fp.Bounds = new NavRect(c.X - r, c.Z - r, c.X + r, c.Z + r);
            return fp;
        }
        // Obstacles stand upright, so the footprint is spanned by the local x and z half-axes.
        var u = Vector3.TransformNormal(new Vector3(size.X * 0.5f, 0f, 0f), m);
        var v = Vector3.TransformNormal(new Vector3(0f, 0f, size.Z * 0.5f), m);
        fp.HalfU = MathF.Sqrt(u.X * u.X + u.Z * u.Z);
        fp.HalfV = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (fp.HalfU > 1e-6f) { fp.UX = u.X / fp.HalfU; fp.UZ = u.Z / fp.HalfU; } else { fp.UX = 1f; fp.UZ = 0f; }
        if (fp.HalfV > 1e-6f) { fp.VX = v.X / fp.HalfV; fp.VZ = v.Z / fp.HalfV; } else { fp.VX = -fp.UZ; fp.VZ = fp.UX; }
        float ex = MathF.Abs(u.X) + MathF.Abs(v.X) + fp.Grow;
        float ez = MathF.Abs(u.Z) + MathF.Abs(v.Z) + fp.Grow;
        fp.Bounds = new NavRect(c.X - ex, c.Z - ez, c.X + ex, c.Z + ez);
        return fp;
    }
}
