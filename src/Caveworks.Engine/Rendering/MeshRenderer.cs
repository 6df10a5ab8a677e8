namespace Caveworks.Engine;

/// <summary>Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal int registryIndex = -1;
    private Material? ownMaterial;
    private Bounds bounds;
    private int boundsTransformVersion = -1;
    private Mesh? boundsMesh;
    private int boundsMeshVersion = -1;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            MarkMoved();
        }
    }

    private Mesh? mesh;

    // The spatial index's bookkeeping (see RenderRegistry.QueryBox): the next renderer on the same transform,
    // whether this one waits to be filed again, and its cell (-1: the large ones) and neighbours there.
    internal MeshRenderer? nextOnTransform;
    internal bool movedQueued;
    internal bool filed;
    internal int cell;
    internal MeshRenderer? nextInCell, prevInCell;
    internal int queryStamp;

    // Its box may have changed: the registry files it again before its next search.
    internal void MarkMoved()
    {
        if (registryIndex < 0 || movedQueued) return;
        World.Rendering.QueueMoved(this);
    }

    /// <summary>The material shared with every renderer that uses it.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>
    /// This renderer's own material: on first use it becomes a copy of the shared one, so colour
    /// changes (a hit flash) touch only this object.
    /// </summary>
    public Material Material
    {
        get
        {
            if (ownMaterial == null || !ReferenceEquals(SharedMaterial, ownMaterial))
            {
                ownMaterial = SharedMaterial != null ? new Material(SharedMaterial) { Name = SharedMaterial.Name + " (Instance)" } : new Material();
                SharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set
        {
            SharedMaterial = value;
            ownMaterial = value;
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Opacity of this object alone, multiplied into its material's (1 = as the material says); below 1 it is drawn
    /// see-through, still casting its shadow. For seeing past something without touching a shared material.
    /// </summary>
    public float Fade
    {
        get => fade;
        set => fade = Math.Clamp(value, 0f, 1f);
    }

    private float fade = 1f;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The world-space box around the mesh (cached until the transform or mesh changes).</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new Bounds(Transform.Position, default);
            int tv = Transform.Version;
            if (tv != boundsTransformVersion || !ReferenceEquals(mesh, boundsMesh) || mesh.Version != boundsMeshVersion)
            {
                bounds = mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
                boundsTransformVersion = tv;
                boundsMesh = mesh;
                boundsMeshVersion = mesh.Version;
            }
            return bounds;
        }
    }

    /// <summary>Sets mesh and shared material in one call; returns this for builders.</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        SharedMaterial = material;
        return this;
    }

    protected override void OnEnable() => World.Rendering.Add(this);
    protected override void OnDisable() => World.Rendering.Remove(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        registryIndex = -1;
        nextOnTransform = null;
        movedQueued = filed = false;
        nextInCell = prevInCell = null;
        queryStamp = 0;
        // A copied per-object material must not stay shared with the original.
        if (ownMaterial != null && ReferenceEquals(SharedMaterial, ownMaterial)) SharedMaterial = ownMaterial = new Material(ownMaterial);
        else ownMaterial = null;
        boundsTransformVersion = -1;
        boundsMesh = null;
    }
}
