/*
 * Places objects in a tree by storing each pose relative to the parent and deriving the world pose
 * on demand. Setters compare, store and call MarkDirty, which flags the subtree and raises its
 * versions; a world read goes through Refresh, which brings the parent up to date first and then
 * this node. World setters convert the value into the parent's space and end in the local setters.
 * SetParent keeps both ends of the link, the scene's root list and the pose in step, so the tree
 * should be changed through it.
 */
using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached and
/// recomputed lazily when this transform or an ancestor changes.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    /// <summary>
    /// The order here is the sibling order. It mirrors the children's parent fields, and SetParent
    /// updates both ends together.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>
    /// A dirty transform has only dirty descendants, because refreshing a child refreshes its
    /// parent first. MarkDirty relies on this to stop early.
    /// </summary>
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private int version;
    // The enabled renderers on this object, linked through MeshRenderer.nextOnTransform.
    internal MeshRenderer? renderers;

    /// <summary>Bumped whenever this transform or an ancestor moves; renderers and sensors use it to skip work.</summary>
    public int Version => version;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// A root counts its place among its scene's roots; without a scene the answer is 0.
    /// </summary>
    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        // Removed before clamping, so the limit is the count of the others: with three children,
        // int.MaxValue clamps to 2 and the insert appends.
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        World.ComponentsByType.HierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Setting what is already there (an item held on its slot every frame) changes nothing, so nothing
            // that caches by the version has to be worked out again.
            if (SameBits(localPosition, value)) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalized before the comparison, so a scaled copy of the same rotation can match
            // what is stored and leave the version alone.
            var q = Quaternion.Normalize(value);
            if (SameBits(localRotation, q)) return;
            localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (SameBits(localScale, value)) return;
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        // The parent's inverse matrix takes out its position, rotation and scale: under a parent
        // at x = 10 with scale 2, world x = 14 is stored as local x = 2.
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // Takes the parent's turn out first: a world yaw of 120 degrees under a parent yawed by 90
        // is stored as 30.
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        // Angles are worked out from the quaternion on each read, so they need not come back as
        // they were set; full turns, for one, are lost.
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>World scale, ignoring any skew a rotated parent would add.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on every read, unlike the cached forward matrix; keep the result in a
            // local when converting many points.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Built from the axis and the given direction alone, so the previous rotation, roll
        // included, is replaced and not added to.
        set => Rotation = Mathx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Mathx.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each setter may mark the subtree, so the version can rise by two here; compare versions
        // for difference, never for a step of one.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (SameBits(localPosition, position) && SameBits(localRotation, q)) return;
        localPosition = position;
        localRotation = q;
        MarkDirty();
    }

    // Bit for bit, so a -0 for a 0 or one NaN for another still counts as a change.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// With position (1,0,0), scale 2 and no rotation, local (1,0,0) gives (3,0,0) as a point,
    /// (2,0,0) as a vector and (1,0,0) as a direction.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// By default the delta follows this object's own axes, rotated but not scaled.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathx.Euler(eulerDegrees);
        // The right-hand factor acts first: q on the left turns about the world axes, q on the
        // right about the object's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept and
    /// the local values change; without it the local values are kept and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Starts at the new parent itself, so parenting to oneself throws too, and runs before
        // anything has changed.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            // Read while the old parent is still linked, since these values are computed through
            // it.
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        var go = GameObject;
        bool wasRoot = parent == null;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        World.ComponentsByType.HierarchyChanged();

        // Leaves the old scene's root list before the move below changes which scene the object
        // belongs to.
        if (wasRoot && parent != null) go.Scene?.RemoveRoot(go);
        if (parent != null && parent.GameObject.Scene != go.Scene) go.MoveToSceneRecursive(parent.GameObject.Scene);
        if (parent == null && !wasRoot) go.Scene?.AddRoot(go);

        if (worldPositionStays)
        {
            // Fields are written directly, and the single MarkDirty below covers all three.
            // Reading through the new parent also refreshes it.
            localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local 3.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Needed even when the local values are unchanged, because the same values now mean
        // another world pose.
        MarkDirty();
        go.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// A parent axis scaled to nearly zero cannot be divided out, so the world scale is kept as the
    /// local one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Finds a descendant by name; "a/b" walks a path of children.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first match is final: with two children named "a", "a/b" looks only under the
            // first.
            foreach (var c in t.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        // Visits a child's whole subtree before the next sibling and never tests this transform
        // itself.
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    internal void MarkDirty()
    {
        // Descendants are already dirty and the renderers already told, so only this version
        // rises. A child's version stays put until its world values are read again, so whoever
        // remembers a version should read those values along with it.
        if (worldDirty) { version++; return; }
        worldDirty = true;
        version++;
        // Once clean, a transform is dirtied again before it moves on: the renderers' spatial index hears of
        // every move here, once per clean-to-dirty turn.
        for (var r = renderers; r != null; r = r.nextOnTransform) r.MarkMoved();
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // Row vectors apply the left factor first: scale, then rotation, then translation, then
        // the parent's matrix.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            // This property read refreshes the parent chain; the two lines after it use the
            // parent's fields directly and depend on running later.
            localToWorld = local * parent.LocalToWorldMatrix;
            worldPosition = Vector3.Transform(localPosition, parent.localToWorld);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        worldDirty = false;
    }

    /// <summary>Copies the extra state of a transform subclass when its object is cloned.</summary>
    protected internal virtual void CopyFrom(Transform source) { }

    internal void CopyLocalFrom(Transform other)
    {
        // The parent is not copied, and the version rises even when the values are equal.
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }
}
