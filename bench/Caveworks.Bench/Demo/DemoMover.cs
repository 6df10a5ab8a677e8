using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>Walks its object over the ground from the keys (WASD, arrows) or the gamepad stick, turning to face the way it goes.</summary>
public sealed class DemoMover : Behaviour
{
    public float Speed = 6f;
    public float TurnDegreesPerSecond = 720f;
    /// <summary>The walker stays within <see cref="Bound"/> of this ground point (x, z).</summary>
    public Vector2 Center;
    public float Bound = 18f;

    /// <summary>Extra direction in the unit circle (the on-screen joystick feeds this).</summary>
    public Vector2 ExternalDirection;

    /// <summary>The stick direction this frame: x → world X, y → world Z.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>After this many seconds without input the walker strolls in a slow circle, so the demo is alive.</summary>
    public float WanderAfter = 1.5f;
    private float idleTime;

    protected override void Update()
    {
        var d = ExternalDirection + Input.GamepadLeftStick;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) d.Y += 1;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) d.Y -= 1;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) d.X += 1;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) d.X -= 1;
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        idleTime = d == Vector2.Zero ? idleTime + Time.DeltaTime : 0f;
        if (WanderAfter > 0f && idleTime > WanderAfter)
        {
            float a = (idleTime - WanderAfter) * 0.6f;
            d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.6f;
        }
        Direction = d;
        if (d == Vector2.Zero) return;
        var move = new Vector3(d.X, 0, d.Y);
        var p = Transform.Position + move * Speed * Time.DeltaTime;
        var flat = new Vector2(p.X, p.Z) - Center;
        if (flat.Length() > Bound) flat = Vector2.Normalize(flat) * Bound;
        flat += Center;
        Transform.Position = new Vector3(flat.X, p.Y, flat.Y);
        Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, Mathx.LookRotation(move), TurnDegreesPerSecond * Time.DeltaTime);
    }
}
