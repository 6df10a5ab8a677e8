/*
 * Gives the physics tests small scene builders and a recorder of contact callbacks. A test takes a
 * host from Host, places colliders and bodies in its world with Box, Ground and Ball, and attaches
 * a ContactLog with Log. Stepping the host then runs the log's hooks, which append to Calls in the
 * order they arrive, so a test can compare the whole list.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Physics;

/// <summary>Records every contact callback its object receives, as "enter:Other", "exit:Other", "hit:Other".</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Calls = new();
    public Collision? LastCollision;
    public Vector3 LastNormal, LastRelativeVelocity, LastPoint;
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Calls.Add("enter:" + other.Name);
        // Runs after the entry is added, so a handler already finds this contact in Calls.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("hit:" + collision.GameObject!.Name);
        // Each hit overwrites these values, so they describe only the latest one, while Calls
        // keeps them all.
        LastNormal = collision.Normal;
        LastRelativeVelocity = collision.RelativeVelocity;
        LastPoint = collision.Point;
    }
}

/// <summary>Small builders so each test shows only the objects that matter.</summary>
internal static class PhysicsKit
{
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.World.ThrowOnHookException = true;
        return host;
    }

    /// <summary>
    /// The size is in full edge lengths around the position: a unit box at x = 5 has its near face
    /// at 4.5.
    /// </summary>
    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = world.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A static ground slab whose top face is at y = 0.</summary>
    public static BoxCollider Ground(World world, float thickness = 1f, int layer = 0) =>
        Box(world, "Ground", new Vector3(0, -thickness / 2, 0), new Vector3(40, thickness, 40), layer: layer);

    public static Rigidbody Ball(World world, string name, Vector3 position, float radius = 0.25f, bool kinematic = false, int layer = 0)
    {
        var go = world.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static ContactLog Log(Component c) => c.GameObject.AddComponent<ContactLog>();
}
