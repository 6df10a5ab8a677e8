using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Walks its object over the world's <see cref="NavSurface"/>: set a destination and the navigation phase of each
/// frame moves the transform along the path's corners, speeding up and braking with <see cref="Acceleration"/>,
/// and turns it toward where it goes. Paths are computed at once (there is never a pending path), and re-planned
/// when the surface is re-baked. Characters are kinematic: the agent writes the transform directly.
/// A disabled agent is not moved and ignores <see cref="SetDestination"/> and <see cref="Move"/>.
/// </summary>
public sealed class NavAgent : Behaviour
{
    // Closer than this to the stopping point counts as there (1 mm).
    private const float ArriveEpsilon = 1e-3f;

    // Room for any path across an island up front: a longer path than ever before grows no list mid-game.
    private const int CornerCapacity = 32;
    private List<Vector3> corners = new(CornerCapacity);
    private int nextCorner;
    private bool hasPath;
    private Vector3 requested;
    private Vector3 destination;
    private Vector3 velocity;
    private Vector3 simPosition;
    private int pathVersion;
    private NavSurface? surface;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the transform turns toward its velocity, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>Speeding up and braking, in units per second squared; zero or less changes speed at once.</summary>
    public float Acceleration { get; set; } = 20f;

    /// <summary>The agent stops this far (along its path) before the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>The agent's body radius; the surface keeps centres <see cref="NavSurface.AgentRadius"/> from obstacles.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>While set the agent stands still (velocity zero) but keeps its path; clearing it walks on.</summary>
    public bool IsStopped { get; set; }

    /// <summary>When false the agent advances <see cref="NextPosition"/> only and leaves the transform alone.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When false the agent never turns the transform.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Where the agent is heading: the requested point, or the nearest reachable point when that could not be reached.</summary>
    public Vector3 Destination => hasPath ? destination : Position;

    public IReadOnlyList<Vector3> PathCorners => corners;

    public bool HasPath => hasPath;

    /// <summary>Always false: paths are computed when asked for.</summary>
    public bool PathPending => false;

    /// <summary>True when the current path ends short of the requested destination.</summary>
    public bool IsPathPartial { get; private set; }

    public Vector3 Velocity => velocity;

    /// <summary>The agent's own position: the transform's while <see cref="UpdatePosition"/> is on.</summary>
    public Vector3 NextPosition => Position;

    /// <summary>Distance left along the path to its end; zero without a path.</summary>
    public float RemainingDistance => hasPath ? RemainingAfter(Position) : 0f;

    private Vector3 Position => UpdatePosition ? Transform.Position : simPosition;

    private NavSurface Surface => surface ??= World.Navigation;

    protected override void Awake() => simPosition = Transform.Position;

    protected override void OnEnable()
    {
        surface = World.Navigation;
        surface.AddAgent(this);
    }

    protected override void OnDisable()
    {
        surface?.RemoveAgent(this);
        velocity = Vector3.Zero;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        corners = new List<Vector3>(CornerCapacity);
        hasPath = false;
        surface = null;
        velocity = Vector3.Zero;
    }

    /// <summary>Plans a path to <paramref name="target"/> and starts walking it; false when no path exists (or the agent is off).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        requested = target;
        return Plan();
    }

    /// <summary>Drops the path; the agent stops where it stands.</summary>
    public void ResetPath()
    {
        corners.Clear();
        nextCorner = 0;
        hasPath = false;
        IsPathPartial = false;
        velocity = Vector3.Zero;
    }

    /// <summary>
    /// Puts the agent at once on the walkable point nearest <paramref name="position"/> and drops its path.
    /// False when there is no walkable ground; the agent is then placed at the point as given.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        bool onGround = Surface.SamplePosition(position, float.PositiveInfinity, out var hit);
        SetPosition(onGround ? hit : position);
        return onGround;
    }

    /// <summary>Moves straight by <paramref name="offset"/> (y ignored), kept on walkable ground and sliding along edges it meets.</summary>
    public void Move(Vector3 offset)
    {
        if (!IsActiveAndEnabled) return;
        SetPosition(Surface.ClampMove(Position, offset));
    }

    /// <summary>Fills <paramref name="path"/> with the corners of a path from here to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, List<Vector3> path) => Surface.CalculatePath(Position, target, path);

    /// <summary>One frame of walking; called by the surface in the navigation phase.</summary>
    internal void Tick(float dt)
    {
        if (hasPath && pathVersion != Surface.Version) Plan();
        var pos = Position;
        if (!hasPath || IsStopped)
        {
            velocity = Vector3.Zero;
            return;
        }

        float stop = MathF.Max(0f, StoppingDistance);
        float brakeDistance = RemainingDistance - stop;
        if (brakeDistance <= ArriveEpsilon)
        {
            velocity = Vector3.Zero;
            if (stop == 0f && nextCorner < corners.Count) SnapToEnd();
            return;
        }

        // Brake so that speed reaches zero right at the stopping distance.
        float desired = MathF.Max(0f, Speed);
        if (Acceleration > 0f) desired = MathF.Min(desired, MathF.Sqrt(2f * Acceleration * brakeDistance));
        float speed = Acceleration > 0f ? Mathx.MoveTowards(velocity.Length(), desired, Acceleration * dt) : desired;
        float travel = MathF.Min(speed * dt, brakeDistance);

        Vector3 heading = Vector3.Zero;
        float height = Surface.Height;
        pos.Y = height;
        while (travel > 0f && nextCorner < corners.Count)
        {
            var corner = corners[nextCorner];
            corner.Y = height;
            var to = corner - pos;
            float d = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            if (d > 1e-6f) heading = to / d;
            if (d <= travel)
            {
                pos = corner;
                travel -= d;
                nextCorner++;
            }
            else
            {
                pos += heading * travel;
                travel = 0f;
            }
        }
        bool arrived = RemainingAfter(pos) - stop <= ArriveEpsilon;
        velocity = arrived ? Vector3.Zero : heading * speed;
        if (arrived && stop == 0f)
        {
            // Land exactly on the destination rather than a rounding error short of it.
            pos = corners[^1];
            pos.Y = height;
            nextCorner = corners.Count;
        }
        SetPosition(pos);

        if (UpdateRotation && heading != Vector3.Zero)
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, Mathx.LookRotation(heading), MathF.Max(0f, AngularSpeed) * dt);
    }

    private void SnapToEnd()
    {
        var end = corners[^1];
        end.Y = Surface.Height;
        nextCorner = corners.Count;
        SetPosition(end);
    }

    private float RemainingAfter(Vector3 p)
    {
        float total = 0f;
        for (int i = nextCorner; i < corners.Count; i++)
        {
            total += FlatDistance(p, corners[i]);
            p = corners[i];
        }
        return total;
    }

    private bool Plan()
    {
        var s = Surface;
        pathVersion = s.Version;
        bool found = s.CalculatePath(Position, requested, corners, out bool partial);
        // The first corner is where the agent stands (or its nearest walkable point): walk to it first.
        nextCorner = corners.Count > 1 && FlatDistance(Position, corners[0]) < 1e-4f ? 1 : 0;
        hasPath = found;
        IsPathPartial = found && partial;
        destination = found ? corners[^1] : requested;
        if (!found) velocity = Vector3.Zero;
        return found;
    }

    private void SetPosition(Vector3 p)
    {
        simPosition = p;
        if (UpdatePosition) Transform.Position = p;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
