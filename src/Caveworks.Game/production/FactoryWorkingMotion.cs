using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The moving parts of a factory model while it works: wheels turning about their own axis, a press bobbing up
/// and down, smoke puffing. Enabled and disabled by <see cref="FactoryEffect"/>; disabled, the parts stop where
/// they are and the smoke fades out.
/// </summary>
public sealed class FactoryWorkingMotion : Behaviour
{
    /// <summary>Parts that spin about their local <see cref="wheelAxis"/>.</summary>
    public Transform[] wheels = Array.Empty<Transform>();
    public Vector3 wheelAxis = Vector3.UnitZ;
    /// <summary>Degrees per second.</summary>
    public float wheelSpeed = 180f;

    /// <summary>A part that moves up and down from its resting place.</summary>
    public Transform? press;
    public float pressHeight = 0.35f;
    /// <summary>Strokes per second.</summary>
    public float pressRate = 1.5f;

    public ParticleSystem[] smoke = Array.Empty<ParticleSystem>();

    private Vector3 pressRest;
    private bool restTaken;
    private float phase;

    protected override void Awake()
    {
        if (press != null)
        {
            pressRest = press.LocalPosition;
            restTaken = true;
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < smoke.Length; i++) smoke[i]?.Play();
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < smoke.Length; i++)
            if (smoke[i] != null && !smoke[i].IsDestroyed) smoke[i].Stop();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (wheels.Length > 0)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(wheelAxis), wheelSpeed * dt * Mathx.Deg2Rad);
            for (int i = 0; i < wheels.Length; i++)
            {
                var w = wheels[i];
                if (w != null) w.LocalRotation = w.LocalRotation * turn;
            }
        }
        if (press != null && restTaken)
        {
            phase += dt * pressRate;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            // A quick drop and a slower lift, like a hammer stroke.
            float lift = phase < 0.25f ? 1f - phase * 4f : (phase - 0.25f) / 0.75f;
            press.LocalPosition = pressRest + new Vector3(0f, pressHeight * lift, 0f);
        }
    }
}
