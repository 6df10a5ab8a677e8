using System.Runtime.InteropServices;

namespace Caveworks.Engine;

/// <summary>
/// What is there to draw: every enabled renderer, camera and light of a world. Components add and
/// remove themselves on enable and disable, so the backend never walks the scene. Main thread only.
/// </summary>
public sealed partial class RenderRegistry
{
    public const string MainCameraTag = "MainCamera";

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();

    /// <summary>The enabled renderers in no particular order; do not enable or disable renderers while walking it.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => CollectionsMarshal.AsSpan(renderers);

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(MainCameraTag)) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The first enabled light: the sun.</summary>
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;

    internal void Add(MeshRenderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
        Track(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || !ReferenceEquals(renderers[i], r)) return;
        int last = renderers.Count - 1;
        if (i != last)
        {
            renderers[i] = renderers[last];
            renderers[i].registryIndex = i;
        }
        renderers.RemoveAt(last);
        r.registryIndex = -1;
        Untrack(r);
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
}
