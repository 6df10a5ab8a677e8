using System.Numerics;
using System.Text;

namespace Caveworks.Engine;

/// <summary>
/// The level's walkable ground: a grid of square cells over <see cref="Bounds"/>, baked from the enabled
/// <see cref="NavObstacle"/>s grown by <see cref="AgentRadius"/>. One per world (one level is loaded at a time),
/// reached through <see cref="World.Navigation"/>; it also moves every enabled <see cref="NavAgent"/> in the
/// navigation phase of the frame. Main thread only.
/// A cell is walkable when its centre lies outside every grown footprint; a point is walkable when its cell is.
/// </summary>
public sealed partial class NavSurface : IFrameSystem
{
    private readonly List<NavObstacle> obstacles = new();
    private readonly List<NavRect> pendingAreas = new();
    private readonly List<NavAgent> agents = new();

    private NavRect bounds = new(-50f, -50f, 50f, 50f);
    private float cellSize = 0.5f;
    private float agentRadius = 0.5f;
    private float searchWeight = 1.2f;

    // Baked grid; index = z * width + x.
    private byte[] cells = Array.Empty<byte>();
    private byte[] rebakeScratch = Array.Empty<byte>();
    private int width, depth;
    private float originX, originZ, cs, invCs;

    internal NavSurface(World world)
    {
        world.AddSystem(FramePhase.Navigation, this);
    }

    /// <summary>The ground area the grid covers; takes effect at the next <see cref="Build"/>.</summary>
    public NavRect Bounds
    {
        get => bounds;
        set
        {
            if (value.IsEmpty || !float.IsFinite(value.MinX + value.MinZ + value.MaxX + value.MaxZ))
                throw new ArgumentException($"Navigation bounds must be a finite, non-empty area (got {value}).", nameof(value));
            bounds = value;
        }
    }

    /// <summary>Edge length of a cell in units; takes effect at the next <see cref="Build"/>.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value >= 0.05f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Navigation cell size must be at least 0.05 units.");
            cellSize = value;
        }
    }

    /// <summary>How far obstacles are grown so an agent's centre keeps its body clear; takes effect at the next bake.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Agent radius must be zero or more.");
            agentRadius = value;
        }
    }

    /// <summary>
    /// How hard the path search leans toward the goal: 1 finds the shortest grid paths; more expands far fewer
    /// cells for slightly longer paths (at 1.2 about half a percent longer once corners are tightened).
    /// </summary>
    public float PathSearchWeight
    {
        get => searchWeight;
        set
        {
            if (!(value >= 1f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Path search weight must be 1 or more.");
            searchWeight = value;
        }
    }

    /// <summary>Height of the (flat) walkable ground; path corners and agents sit at this y.</summary>
    public float Height { get; set; }

    public bool IsBuilt { get; private set; }

    /// <summary>Cells along x and along z of the baked grid.</summary>
    public int Width => width;
    public int Depth => depth;

    /// <summary>Bumped whenever baking changes a cell; agents re-plan their paths when it moves.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<NavObstacle> Obstacles => obstacles;
    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Bakes the whole grid from the enabled obstacles. Allocates; call when a level starts.</summary>
    public void Build()
    {
        cs = cellSize;
        invCs = 1f / cs;
        originX = bounds.MinX;
        originZ = bounds.MinZ;
        width = Math.Max(1, (int)MathF.Ceiling(bounds.Width * invCs - 1e-4f));
        depth = Math.Max(1, (int)MathF.Ceiling(bounds.Depth * invCs - 1e-4f));
        int count = width * depth;
        if (cells.Length != count)
        {
            cells = new byte[count];
            rebakeScratch = new byte[count];
            AllocatePathBuffers(count);
        }
        Array.Fill(cells, (byte)1);
        for (int i = 0; i < obstacles.Count; i++)
        {
            var fp = obstacles[i].GetFootprint(agentRadius);
            Rasterize(in fp, 0, 0, width - 1, depth - 1);
            obstacles[i].MarkBaked(fp.Bounds);
        }
        pendingAreas.Clear();
        IsBuilt = true;
        GridChanged();
    }

    /// <summary>
    /// Re-bakes only where obstacles appeared, vanished, moved or changed shape since they were last baked.
    /// Builds in full if the grid was never built.
    /// </summary>
    public void UpdateInPlace()
    {
        if (!IsBuilt) { Build(); return; }
        bool changed = false;
        for (int i = 0; i < pendingAreas.Count; i++) changed |= Rebake(pendingAreas[i]);
        pendingAreas.Clear();
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!o.IsStale) continue;
            var fp = o.GetFootprint(agentRadius);
            if (o.baked) changed |= Rebake(o.bakedRect);
            changed |= Rebake(fp.Bounds);
            o.MarkBaked(fp.Bounds);
        }
        if (changed) GridChanged();
    }

    /// <summary>Re-bakes the cells touching <paramref name="area"/> from the obstacles as they stand now.</summary>
    public void UpdateInPlace(NavRect area)
    {
        if (!IsBuilt) { Build(); return; }
        if (Rebake(area)) GridChanged();
    }

    /// <summary>True when the point's cell is walkable (y is ignored).</summary>
    public bool IsWalkable(Vector3 point) => IsBuilt && IsWalkablePoint(point.X, point.Z);

    /// <summary>
    /// The nearest walkable point to <paramref name="point"/> within <paramref name="maxDistance"/>, measured on
    /// the ground plane; <paramref name="hit"/> is at <see cref="Height"/>. False when there is none (or no grid).
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        if (IsBuilt && !(maxDistance < 0f) && FindNearestWalkable(point.X, point.Z, -1, maxDistance, out float x, out float z, out _))
        {
            hit = new Vector3(x, Height, z);
            return true;
        }
        hit = point;
        return false;
    }

    /// <summary>A copy of the grid for debugging: [x, z], true where walkable.</summary>
    public bool[,] GetWalkableGrid()
    {
        var grid = new bool[width, depth];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                grid[x, z] = cells[z * width + x] != 0;
        return grid;
    }

    /// <summary>The grid as a binary greyscale PGM image (white walkable, black blocked, +z at the top), for screenshots.</summary>
    public byte[] EncodeDebugImage()
    {
        var header = Encoding.ASCII.GetBytes($"P5\n{width} {depth}\n255\n");
        var image = new byte[header.Length + width * depth];
        header.CopyTo(image, 0);
        int o = header.Length;
        for (int z = depth - 1; z >= 0; z--)
            for (int x = 0; x < width; x++)
                image[o++] = cells[z * width + x] != 0 ? (byte)255 : (byte)0;
        return image;
    }

    void IFrameSystem.Step(World w, float deltaTime)
    {
        if (deltaTime <= 0f) return;
        for (int i = 0; i < agents.Count; i++) agents[i].Tick(deltaTime);
    }

    internal void AddObstacle(NavObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle);
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        if (!obstacles.Remove(obstacle)) return;
        if (obstacle.baked) pendingAreas.Add(obstacle.bakedRect);
        obstacle.baked = false;
    }

    internal void AddAgent(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent) => agents.Remove(agent);

    private void GridChanged()
    {
        Version++;
        componentsDirty = true;
        openDirty = true;
    }

    /// <summary>Resets the cells touching the area and re-draws the obstacles that reach into it; true if any cell changed.</summary>
    private bool Rebake(NavRect area)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((area.MinX - originX) * invCs));
        int z0 = Math.Max(0, (int)MathF.Floor((area.MinZ - originZ) * invCs));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((area.MaxX - originX) * invCs));
        int z1 = Math.Min(depth - 1, (int)MathF.Floor((area.MaxZ - originZ) * invCs));
        if (x0 > x1 || z0 > z1) return false;
        int span = x1 - x0 + 1;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * width + x0;
            Array.Copy(cells, row, rebakeScratch, row, span);
            Array.Fill(cells, (byte)1, row, span);
        }
        var cellArea = new NavRect(originX + x0 * cs, originZ + z0 * cs, originX + (x1 + 1) * cs, originZ + (z1 + 1) * cs);
        for (int i = 0; i < obstacles.Count; i++)
        {
            var fp = obstacles[i].GetFootprint(agentRadius);
            if (fp.Bounds.Overlaps(cellArea)) Rasterize(in fp, x0, z0, x1, z1);
        }
        for (int z = z0; z <= z1; z++)
        {
            int row = z * width + x0;
            if (!cells.AsSpan(row, span).SequenceEqual(rebakeScratch.AsSpan(row, span))) return true;
        }
        return false;
    }

    /// <summary>Blocks the cells, within the given cell range, whose centres fall in the footprint.</summary>
    private void Rasterize(in NavFootprint fp, int clipX0, int clipZ0, int clipX1, int clipZ1)
    {
        int x0 = Math.Max(clipX0, (int)MathF.Ceiling((fp.Bounds.MinX - originX) * invCs - 0.5f));
        int x1 = Math.Min(clipX1, (int)MathF.Floor((fp.Bounds.MaxX - originX) * invCs - 0.5f));
        int z0 = Math.Max(clipZ0, (int)MathF.Ceiling((fp.Bounds.MinZ - originZ) * invCs - 0.5f));
        int z1 = Math.Min(clipZ1, (int)MathF.Floor((fp.Bounds.MaxZ - originZ) * invCs - 0.5f));
        for (int z = z0; z <= z1; z++)
        {
            float cz = originZ + (z + 0.5f) * cs;
            int row = z * width;
            for (int x = x0; x <= x1; x++)
                if (fp.Contains(originX + (x + 0.5f) * cs, cz)) cells[row + x] = 0;
        }
    }

    private bool IsWalkableCell(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && cells[z * width + x] != 0;

    private bool IsWalkablePoint(float x, float z) =>
        IsWalkableCell((int)MathF.Floor((x - originX) * invCs), (int)MathF.Floor((z - originZ) * invCs));
}
