using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Lives on the main camera object and shows the highest-priority enabled <see cref="VirtualCamera"/> by
/// writing its own transform in the camera phase (after LateUpdate). When the shown camera changes it
/// blends position, rotation and field of view from where it is toward the new camera, which may still be
/// moving. Shakes add a decaying noise offset on top.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private const int MaxShakes = 4;

    private readonly ShakeSlot[] shakes = new ShakeSlot[MaxShakes];
    private Vector3 outPosition, blendFromPosition;
    private Quaternion outRotation = Quaternion.Identity, blendFromRotation = Quaternion.Identity;
    private float outFov = 60f, blendFromFov = 60f;
    private float blendElapsed, blendDuration;

    /// <summary>Seconds a change of camera takes to blend.</summary>
    public float DefaultBlend { get; set; } = 1f;
    public CameraBlendStyle BlendStyle { get; set; } = CameraBlendStyle.EaseInOut;

    /// <summary>Blend and shake on real time, so they run while the game is paused by a time scale of 0.</summary>
    public bool UseUnscaledTime { get; set; }

    public VirtualCamera? ActiveCamera { get; private set; }
    public bool IsBlending => blendDuration > 0f && blendElapsed < blendDuration;

    /// <summary>0…1 through the current blend; 1 when not blending.</summary>
    public float BlendProgress => IsBlending ? blendElapsed / blendDuration : 1f;

    /// <summary>The blended vertical field of view in degrees, for the renderer's camera.</summary>
    public float FieldOfView => outFov;

    /// <summary>The shake offset added this frame.</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>Raised when the shown camera changes (old, new); the old one may be null.</summary>
    public event Action<VirtualCamera?, VirtualCamera>? CameraChanged;

    /// <summary>Shakes the view for <paramref name="duration"/> seconds by up to <paramref name="strength"/> units, fading out.</summary>
    public void Shake(float duration, float strength)
    {
        if (!(duration > 0f) || !(strength > 0f)) return;
        int slot = 0;
        for (int i = 0; i < MaxShakes; i++)
        {
            if (!shakes[i].Active) { slot = i; break; }
            if (shakes[i].Remaining < shakes[slot].Remaining) slot = i;
        }
        var r = World.Random;
        shakes[slot] = new ShakeSlot
        {
            Duration = duration,
            Strength = strength,
            Phase = new Vector3(r.Value, r.Value, r.Value) * MathF.Tau,
            Frequency = new Vector3(17f + r.Value * 9f, 19f + r.Value * 9f, 15f + r.Value * 9f),
        };
    }

    /// <summary>Ends any blend and jumps to the shown camera on the next camera step.</summary>
    public void Cut() => blendDuration = 0f;

    protected override void OnEnable()
    {
        outPosition = Transform.Position;
        outRotation = Transform.Rotation;
        World.Cameras.Register(this);
    }

    protected override void OnDisable() => World.Cameras.Unregister(this);

    internal void Step(float scaledDt, float unscaledDt, VirtualCamera? best)
    {
        float dt = UseUnscaledTime ? unscaledDt : scaledDt;
        if (best != ActiveCamera && best != null)
        {
            var old = ActiveCamera;
            ActiveCamera = best;
            if (old == null || BlendStyle == CameraBlendStyle.Cut || DefaultBlend <= 0f) blendDuration = 0f;
            else
            {
                // From wherever the view is now, so a change in the middle of a blend stays smooth.
                blendFromPosition = outPosition;
                blendFromRotation = outRotation;
                blendFromFov = outFov;
                blendElapsed = 0f;
                blendDuration = DefaultBlend;
            }
            CameraChanged?.Invoke(old, best);
        }
        else if (best == null) ActiveCamera = null;

        if (ActiveCamera != null)
        {
            var cam = ActiveCamera;
            if (IsBlending)
            {
                blendElapsed = MathF.Min(blendDuration, blendElapsed + dt);
                float t = blendElapsed / blendDuration;
                float e = BlendStyle == CameraBlendStyle.EaseInOut ? t * t * (3f - 2f * t) : t;
                outPosition = Vector3.Lerp(blendFromPosition, cam.StatePosition, e);
                outRotation = Quaternion.Slerp(blendFromRotation, cam.StateRotation, e);
                outFov = blendFromFov + (cam.FieldOfView - blendFromFov) * e;
            }
            else
            {
                outPosition = cam.StatePosition;
                outRotation = cam.StateRotation;
                outFov = cam.FieldOfView;
            }
        }
        else
        {
            outPosition = Transform.Position - ShakeOffset;
            outRotation = Transform.Rotation;
        }

        ShakeOffset = StepShakes(dt);
        if (ActiveCamera != null || ShakeOffset != Vector3.Zero)
            Transform.SetPositionAndRotation(outPosition + ShakeOffset, outRotation);
    }

    private Vector3 StepShakes(float dt)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < MaxShakes; i++)
        {
            ref var s = ref shakes[i];
            if (!s.Active) continue;
            s.Elapsed += dt;
            if (s.Elapsed >= s.Duration) { s = default; continue; }
            float fade = 1f - s.Elapsed / s.Duration;
            float a = s.Strength * fade * fade;
            var ph = s.Phase + s.Frequency * s.Elapsed;
            // Two sines per axis at unrelated rates read as noise and stay within ±strength.
            sum += a * new Vector3(
                0.6f * MathF.Sin(ph.X) + 0.4f * MathF.Sin(ph.Y * 1.7f),
                0.6f * MathF.Sin(ph.Y) + 0.4f * MathF.Sin(ph.Z * 1.3f),
                0.6f * MathF.Sin(ph.Z) + 0.4f * MathF.Sin(ph.X * 1.9f));
        }
        return sum;
    }

    private struct ShakeSlot
    {
        public float Elapsed, Duration, Strength;
        public Vector3 Phase, Frequency;
        public readonly bool Active => Duration > 0f;
        public readonly float Remaining => Duration - Elapsed;
    }
}
