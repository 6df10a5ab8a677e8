using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// A player's resolved parts and the per-frame blend accumulators. Parts are found once by path under the
/// model transform; their rest pose is taken when first bound, so unkeyed channels keep it.
/// </summary>
internal sealed class PoseBuffer
{
    private readonly Dictionary<string, int> indexByPath = new();
    private readonly List<string> paths = new();
    private Transform?[] parts = new Transform?[8];
    private Vector3[] restPosition = new Vector3[8], restScale = new Vector3[8], accPosition = new Vector3[8], accScale = new Vector3[8];
    private Quaternion[] restRotation = new Quaternion[8], accRotation = new Quaternion[8];
    private float totalWeight;

    public int Count => paths.Count;
    public Transform? Model { get; private set; }

    public void SetModel(Transform model, Log log)
    {
        if (Model == model) return;
        Model = model;
        for (int i = 0; i < paths.Count; i++) Resolve(i, log);
    }

    /// <summary>Index of the part at <paramref name="path"/>, resolving it on first use.</summary>
    public int IndexOf(string path, Log log)
    {
        if (indexByPath.TryGetValue(path, out int i)) return i;
        i = paths.Count;
        paths.Add(path);
        indexByPath[path] = i;
        if (i >= parts.Length) Grow(parts.Length * 2);
        Resolve(i, log);
        return i;
    }

    private void Resolve(int i, Log log)
    {
        var t = Model?.Find(paths[i]);
        parts[i] = t;
        if (t == null)
        {
            log.Warning($"Animation part '{paths[i]}' not found under '{Model?.Name}'.");
            return;
        }
        restPosition[i] = t.LocalPosition;
        restRotation[i] = t.LocalRotation;
        restScale[i] = t.LocalScale;
    }

    private void Grow(int size)
    {
        Array.Resize(ref parts, size);
        Array.Resize(ref restPosition, size);
        Array.Resize(ref restRotation, size);
        Array.Resize(ref restScale, size);
        Array.Resize(ref accPosition, size);
        Array.Resize(ref accRotation, size);
        Array.Resize(ref accScale, size);
    }

    public Transform? Part(int i) => parts[i];

    public void Clear()
    {
        int n = paths.Count;
        Array.Clear(accPosition, 0, n);
        Array.Clear(accRotation, 0, n);
        Array.Clear(accScale, 0, n);
        totalWeight = 0f;
    }

    /// <summary>Bumped whenever a part is added, so states rebuild their part-to-track maps.</summary>
    public int Version => paths.Count;

    public Vector3 RestPosition(int i) => restPosition[i];
    public Quaternion RestRotation(int i) => restRotation[i];
    public Vector3 RestScale(int i) => restScale[i];

    public void AddWeight(float weight) => totalWeight += weight;

    // Weighted quaternion sum kept on one hemisphere and normalised on write: cheap, and exact for the
    // halfway point of two inputs.
    public void Add(int i, Vector3 position, Quaternion rotation, Vector3 scale, float weight)
    {
        accPosition[i] += position * weight;
        var acc = accRotation[i];
        if (Quaternion.Dot(acc, rotation) < 0f) rotation = Quaternion.Negate(rotation);
        accRotation[i] = acc + rotation * weight;
        accScale[i] += scale * weight;
    }

    public void Write()
    {
        if (totalWeight <= 0f) return;
        float inv = 1f / totalWeight;
        int n = paths.Count;
        for (int i = 0; i < n; i++)
        {
            var t = parts[i];
            if (t == null || !t.Exists) continue;
            var rot = accRotation[i];
            float len = rot.Length();
            t.SetLocalPositionAndRotation(accPosition[i] * inv, len > 1e-6f ? Quaternion.Multiply(rot, 1f / len) : restRotation[i]);
            t.LocalScale = accScale[i] * inv;
        }
    }
}
