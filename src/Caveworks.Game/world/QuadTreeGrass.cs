using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The level's grass: patch points kept in a <see cref="QuadTree{T}"/> over the box of the object's collider, drawn as
/// one combined mesh of the template patch at every point, rebuilt after each change. With painting switched on
/// (<see cref="paintKey"/>, a debug key), holding the primary pointer paints patches where it points and holding the
/// secondary one erases them. The grass casts no shadow.
/// </summary>
public sealed class QuadTreeGrass : Behaviour
{
    /// <summary>New points per painted frame.</summary>
    public const int PaintCount = 10;

    public BoxCollider? mCollider;
    public QuadTree<GrassData>? rootTree;
    /// <summary>The template mesh of one patch.</summary>
    public Mesh? meshData;
    public Material? material;
    /// <summary>The combined mesh of all patches.</summary>
    public Mesh? instanceMesh;
    /// <summary>Radius of painting and half-width of erasing.</summary>
    public float clearRange = 3f;
    public MeshRenderer? meshFilter;
    /// <summary>Where <see cref="Test"/> plants a point.</summary>
    public Vector3 mPosition;
    public readonly List<Vector3> vertices = new();
    public readonly List<Vector3> normals = new();
    public readonly List<int> indices = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();

    /// <summary>Points planted as the grass wakes (the level's patches), then forgotten.</summary>
    public readonly List<Vector3> seeds = new();

    /// <summary>Toggles painting; off at the start, so the pointer steers the caveman as usual.</summary>
    public Key paintKey = Key.F8;
    public bool painting;

    private readonly List<GrassData> found = new();
    private bool warnedFull;

    protected override void Awake() => Prepare();

    /// <summary>
    /// Plants the seeds and builds the combined mesh, as the grass wakes; a level builder calls it earlier, so that
    /// the work is done while the level is built (behind the loading bar) rather than in the frame it appears.
    /// Once only: later calls do nothing.
    /// </summary>
    public void Prepare()
    {
        if (rootTree != null) return;
        mCollider ??= GetComponent<BoxCollider>();
        rootTree = new QuadTree<GrassData>(ColliderBounds());
        instanceMesh = new Mesh("Grass", Array.Empty<Vector3>(), Array.Empty<int>());
        meshFilter ??= GameObject.AddComponent<MeshRenderer>();
        meshFilter.SharedMaterial = material;
        meshFilter.CastShadows = false;
        meshFilter.Mesh = instanceMesh;
        if (seeds.Count == 0) return;
        foreach (var p in seeds) rootTree.Insert(new GrassData(p));
        seeds.Clear();
        BuildMesh();
    }

    /// <summary>The collider's box in world space (the tool is not turned).</summary>
    private Bounds ColliderBounds()
    {
        if (mCollider == null) return new Bounds(Transform.Position, new Vector3(0.5f));
        var scale = Transform.LossyScale;
        var centre = Transform.Position + mCollider.Center * scale;
        return new Bounds(centre, Vector3.Abs(mCollider.Size * scale) * 0.5f);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(paintKey))
        {
            painting = !painting;
            Log.Info(painting ? "grass painting on" : "grass painting off");
        }
        if (!painting || rootTree == null) return;
        if (Input.GetPointer(0) && PointerHit(out var hit))
        {
            for (int i = 0; i < PaintCount; i++)
            {
                var r = World.Random.InsideUnitSphere * clearRange;
                rootTree.Insert(new GrassData(new Vector3(hit.X + r.X, hit.Y, hit.Z + r.Z)));
            }
            BuildMesh();
        }
        if (Input.GetPointer(1) && PointerHit(out hit)) Erase(new Vector3(hit.X, 0, hit.Z));
    }

    /// <summary>Removes every point in the box of 2 × <see cref="clearRange"/> across and 1 high around <paramref name="centre"/>, then rebuilds.</summary>
    public void Erase(Vector3 centre)
    {
        if (rootTree == null) return;
        found.Clear();
        rootTree.GetDatas(new Bounds(centre, new Vector3(clearRange, 0.5f, clearRange)), found);
        foreach (var g in found) rootTree.Remove(g);
        found.Clear();
        BuildMesh();
    }

    private bool PointerHit(out Vector3 point)
    {
        point = default;
        var camera = World.Rendering.MainCamera;
        if (camera == null) return false;
        var (origin, direction) = camera.ScreenPointToRay(Input.PointerPosition, Input.ScreenSize);
        if (!World.Physics.Raycast(origin, direction, out var hit)) return false;
        point = hit.Point;
        return true;
    }

    /// <summary>Plants one point at <see cref="mPosition"/> (a debug button).</summary>
    public void Test()
    {
        rootTree?.Insert(new GrassData(mPosition));
        BuildMesh();
    }

    /// <summary>Logs the root's half sizes and a quarter of its z size (a debug button).</summary>
    public void DebugT()
    {
        if (rootTree == null) return;
        var e = rootTree.Bounds.Extents;
        Log.Info($"{e.X} {e.Y} {e.Z} {rootTree.Bounds.Size.Z / 4f}");
    }

    /// <summary>Rebuilds the combined mesh from every point in the root's box, in the tree's order.</summary>
    public void BuildMesh()
    {
        if (rootTree == null || instanceMesh == null) return;
        vertices.Clear();
        normals.Clear();
        indices.Clear();
        uvs.Clear();
        colors.Clear();
        found.Clear();
        rootTree.GetDatas(rootTree.Bounds, found);
        Log.Info($"datas count : {found.Count}");
        // One load for the lot: loading after every patch would cost the square of their number.
        foreach (var g in found) Append(g.Pos);
        found.Clear();
        Load();
        if (meshFilter == null) return;
        meshFilter.Mesh = instanceMesh;
        if (material != null) meshFilter.SharedMaterial = material;
    }

    /// <summary>Adds one patch at the world point <paramref name="position"/> to the combined mesh and reloads it.</summary>
    public void AddMesh(Vector3 position)
    {
        Append(position);
        Load();
    }

    private void Append(Vector3 position)
    {
        var template = meshData;
        if (template == null) return;
        int start = vertices.Count;
        if (start + template.VertexCount > Mesh.MaxVertices)
        {
            // Past what one mesh can index: the rest stays in the tree but is not drawn.
            if (!warnedFull) Log.Warning($"grass: more patches than one mesh can hold ({Mesh.MaxVertices / Math.Max(1, template.VertexCount)}); the rest are not drawn");
            warnedFull = true;
            return;
        }
        foreach (int i in template.Indices) indices.Add(i + start);
        // Points are world positions and the mesh is drawn at the tool's place: take that place off once.
        var offset = position - Transform.Position;
        foreach (var v in template.Vertices) vertices.Add(v + offset);
        foreach (var n in template.Normals) normals.Add(n);
        foreach (var uv in template.UVs) uvs.Add(uv);
        foreach (var c in template.Colors) colors.Add(c);
    }

    private void Load()
    {
        instanceMesh?.SetData(vertices.ToArray(), indices.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray());
    }
}
