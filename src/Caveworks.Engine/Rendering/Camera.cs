using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// A view into the world from its object's transform, looking along +Z with +Y up. Screen points are in
/// pixels from the bottom-left corner, x right and y up (as the pointer and the UI count them), z the distance
/// in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private float fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The sky: what the screen is cleared to before drawing.</summary>
    public Color BackgroundColor { get; set; } = new(0.55f, 0.78f, 0.95f);

    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The main camera of the current world (see <see cref="RenderRegistry.MainCamera"/>).</summary>
    public static Camera? Main => World.Current?.Rendering.MainCamera;

    /// <summary>The drawing surface size in pixels, as the input source reports it.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = World.Input.ScreenSize;
            return new Vector2(MathF.Max(s.X, 1f), MathF.Max(s.Y, 1f));
        }
    }

    public float Aspect => ScreenSize.X / ScreenSize.Y;

    /// <summary>World → camera space (row-vector convention); scale on the camera's object is ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space → clip space (row-vector convention, depth −w…w at the near…far planes).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float n = NearClipPlane, f = MathF.Max(FarClipPlane, n + 1e-3f);
        var m = new Matrix4x4();
        if (Orthographic)
        {
            float s = MathF.Max(OrthographicSize, 1e-4f);
            m.M11 = 1f / (s * aspect);
            m.M22 = 1f / s;
            m.M33 = 2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float y = 1f / MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f);
            m.M11 = y / aspect;
            m.M22 = y;
            m.M33 = (f + n) / (f - n);
            m.M34 = 1f;
            m.M43 = -2f * f * n / (f - n);
        }
        return m;
    }

    public Frustum GetFrustum(float aspect) => new(ViewMatrix * GetProjectionMatrix(aspect));

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, ScreenSize);

    /// <summary>Pixels of <paramref name="world"/> on a screen of <paramref name="screen"/>; z ≤ 0 means behind the camera (x, y are then meaningless).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screen)
    {
        var c = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(c, 1f), GetProjectionMatrix(screen.X / screen.Y));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * screen.X, (clip.Y / w + 1f) * 0.5f * screen.Y, c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, ScreenSize);

    /// <summary>The world point under pixel (x, y) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 size)
    {
        var (nx, ny) = ToNdc(new Vector2(screen.X, screen.Y), size);
        Vector3 local;
        if (Orthographic) local = new Vector3(nx * OrthographicSize * size.X / size.Y, ny * OrthographicSize, screen.Z);
        else
        {
            float t = MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f);
            local = new Vector3(nx * t * size.X / size.Y * screen.Z, ny * t * screen.Z, screen.Z);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel) => ScreenPointToRay(pixel, ScreenSize);

    /// <summary>The ray from the near plane through pixel <paramref name="pixel"/>; the direction is unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, Vector2 size)
    {
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var origin = ScreenToWorldPoint(new Vector3(pixel, NearClipPlane), size);
            return (origin, Vector3.Transform(Vector3.UnitZ, rot));
        }
        var (nx, ny) = ToNdc(pixel, size);
        float t = MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f);
        var local = new Vector3(nx * t * size.X / size.Y, ny * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, rot));
        return (Transform.Position + Vector3.Transform(local * NearClipPlane, rot), dir);
    }

    private static (float X, float Y) ToNdc(Vector2 pixel, Vector2 size) =>
        (pixel.X / size.X * 2f - 1f, pixel.Y / size.Y * 2f - 1f);

    protected override void OnEnable() => World.Rendering.Add(this);
    protected override void OnDisable() => World.Rendering.Remove(this);
}
