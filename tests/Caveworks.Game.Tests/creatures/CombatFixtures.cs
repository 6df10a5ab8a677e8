using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Creatures;

/// <summary>A creature-like target: guarded damage over a HealthComponent, aimed at one unit above its feet.</summary>
public sealed class DummyTarget : Behaviour, IUnitTarget, IHealth
{
    /// <summary>
    /// Must be set before IsDead or TakeDamage is used, since both dereference it.
    /// </summary>
    public HealthComponent? health;
    public readonly List<Transform> Attackers = new();

    public Vector3 CenterPosition => Transform.Position + Vector3.UnitY;
    public AttackTargetType Type => AttackTargetType.Animal;
    public bool IsDead => health!.Health <= 0;

    public void ShowAttackArrow(bool show) { }
    public void SetArrowColor(bool on) { }

    public void TakeDamage(int damage, Transform attacker)
    {
        // Blows on a dead target are neither recorded nor passed on; the killing blow still is,
        // because health is above 0 when it arrives.
        if (IsDead) return;
        Attackers.Add(attacker);
        health!.TakeDamage(damage, attacker);
    }
}

internal static class CombatFixtures
{
    public static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(log: new Log());
        host.World.ThrowOnHookException = true;
        SoundLibrary.Register(host.World);
        IconLibrary.Register(host.World);
        return host;
    }

    /// <summary>A static target with a box body on the creature layer.</summary>
    public static DummyTarget Target(World world, string name, Vector3 at, int hp = 5, Vector3? size = null)
    {
        // Creation hooks wait until the batch closes, so healthMax is in place when health is
        // first filled.
        using (world.Batch())
        {
            var go = world.CreateObject(name);
            go.Layer = Layers.ANIMALS;
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().Size = size ?? new Vector3(1f, 2f, 1f);
            var health = go.AddComponent<HealthComponent>();
            health.healthMax = hp;
            var target = go.AddComponent<DummyTarget>();
            target.health = health;
            return target;
        }
    }

    /// <summary>A wide flat slab on the ground layer with its top at y = 0.</summary>
    public static GameObject Ground(World world)
    {
        var go = world.CreateObject("Ground");
        go.Layer = Layers.GROUND;
        // One unit thick and centred at -0.5, the slab spans y = -1 to 0.
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        return go;
    }
}
