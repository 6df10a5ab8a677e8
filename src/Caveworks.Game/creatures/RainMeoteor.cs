using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The meteor shower of the magic ally's strike: its children are rocks with physics bodies, hidden until a shower.
/// Showing the object starts one (<see cref="Rain"/>); the rocks then fall under physics and nothing reads where
/// they land — the strike deals its damage itself.
/// </summary>
public sealed class RainMeoteor : Behaviour
{
    /// <summary>The rocks' bodies, in child order.</summary>
    public Rigidbody?[] ribs = Array.Empty<Rigidbody?>();
    /// <summary>Where each rock starts, in world space.</summary>
    public Vector3[] positions = Array.Empty<Vector3>();
    /// <summary>The way the rocks fall.</summary>
    public Vector3 Direction = new(0f, -1f, 0f);
    public float Velocity = 10f;
    /// <summary>Each rock starts this far at most from its own starting point, so no two showers look alike.</summary>
    public float Scatter = 5f;

    protected override void Awake()
    {
        var t = Transform;
        int n = t.ChildCount;
        ribs = new Rigidbody?[n];
        positions = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            ribs[i] = child.GameObject.GetComponent<Rigidbody>();
            child.GameObject.SetActive(false);
            positions[i] = child.Position;
        }
    }

    // The strike shows this object when the meteors are to fall.
    protected override void OnEnable() => Rain();

    /// <summary>Sends every rock down again from near its starting point.</summary>
    public void Rain()
    {
        var fall = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : -Vector3.UnitY;
        var random = World.Random;
        for (int i = 0; i < ribs.Length; i++)
        {
            var rib = ribs[i];
            if (rib == null) continue;
            rib.Transform.Position = positions[i] + random.InsideUnitSphere * Scatter;
            rib.GameObject.SetActive(true);
            rib.Velocity = fall * Velocity;
            rib.AngularVelocity = random.InsideUnitSphere * 4f;
        }
    }
}
