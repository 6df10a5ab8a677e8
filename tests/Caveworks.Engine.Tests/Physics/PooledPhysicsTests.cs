using System.Numerics;
using static Caveworks.Engine.Tests.Physics.PhysicsKit;

namespace Caveworks.Engine.Tests.Physics;

/// <summary>Switches its object's collider on while the object is out of its pool, off when it is back.</summary>
public sealed class ColliderOnWhileOut : Component, IPoolable
{
    public void OnSpawned() => GetComponent<BoxCollider>()!.Enabled = true;
    public void OnDespawned() => GetComponent<BoxCollider>()!.Enabled = false;
}

// A pool's prewarmed objects get their physics built with them, not on their first spawn.
public class PooledPhysicsTests
{
    private const int Prewarmed = 40;

    // A crate is carried about: a kinematic body whose collider is off until it is out of the pool, sometimes
    // with a handle (a second collider, off the body's origin) and made at another scale.
    private static Func<World, GameObject> CrateBuilder(bool handle, float scale) => w =>
    {
        var go = w.CreateObject("Crate");
        go.Transform.LocalScale = new Vector3(scale);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.4f, 0.5f);
        box.Enabled = false;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<ColliderOnWhileOut>();
        if (handle)
        {
            var grip = w.CreateObject("Handle", go.Transform);
            grip.Transform.LocalPosition = new Vector3(0, 1f, 0);
            grip.AddComponent<SphereCollider>().Radius = 0.1f;
        }
        return go;
    };

    // A post stands where it is put: a collider alone, a static body.
    private static GameObject BuildPost(World w)
    {
        var go = w.CreateObject("Post");
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 2f, 0.3f);
        return go;
    }

    private static Vector3 CratePlace(int i) => new(i * 4f, 0.5f, 0f);
    private static Vector3 PostPlace(int i) => new(i * 4f, 1f, 10f);

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 1.5f)]
    public void PrewarmedObjects_FirstSpawnAndItsStep_AllocateNothing_AndTheBodiesAreFoundWhereSpawned(bool handle, float scale)
    {
        using var host = Host();
        var w = host.World;
        w.Time.FixedDeltaTime = host.FrameDelta; // one physics step a frame
        Ground(w);
        w.Pools.CreatePool("Crate", CrateBuilder(handle, scale), prewarm: Prewarmed);
        w.Pools.CreatePool("Post", BuildPost, prewarm: Prewarmed);
        var found = new Collider[4];
        int spawned = 0;

        (GameObject Crate, GameObject Post) SpawnBoth()
        {
            var crate = w.Pools.Spawn("Crate", CratePlace(spawned), Quaternion.Identity);
            var post = w.Pools.Spawn("Post", PostPlace(spawned), Quaternion.Identity);
            spawned++;
            return (crate, post);
        }

        void AssertFoundAtItsPlace(GameObject crate, GameObject post, int i)
        {
            Assert.Equal(1, w.Physics.OverlapSphere(CratePlace(i), 0.1f, found));
            Assert.Same(crate.GetComponent<BoxCollider>(), found[0]);
            Assert.Same(crate.GetComponent<Rigidbody>(), found[0].AttachedRigidbody);
            if (handle)
            {
                Assert.Equal(1, w.Physics.OverlapSphere(CratePlace(i) + new Vector3(0, scale, 0), 0.05f, found));
                Assert.Same(crate.GetComponentInChildren<SphereCollider>(), found[0]);
                Assert.Same(crate.GetComponent<Rigidbody>(), found[0].AttachedRigidbody);
            }
            Assert.Equal(1, w.Physics.OverlapSphere(PostPlace(i) + new Vector3(0, 0.8f, 0), 0.1f, found));
            Assert.Same(post.GetComponent<BoxCollider>(), found[0]);
            Assert.Null(found[0].AttachedRigidbody);
        }

        // A first spawn of other members runs every path once.
        var warm = SpawnBoth();
        host.Step(2);
        AssertFoundAtItsPlace(warm.Crate, warm.Post, 0);
        int bodies = w.Physics.BodyCount;

        // Round by round, each a first spawn; a round with a collection (set off by other tests' threads) retires
        // this thread's allocation block, reads as bytes, and is left out.
        long bytes = 0;
        int measured = 0;
        for (int round = 1; round < Prewarmed; round++)
        {
            int collections = GC.CollectionCount(0);
            long library = w.Physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (crate, post) = SpawnBoth();
            host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before - (w.Physics.LibraryAllocatedBytes - library);
            AssertFoundAtItsPlace(crate, post, round);
            Assert.Equal(bodies + 2 * round, w.Physics.BodyCount);
            if (GC.CollectionCount(0) != collections) continue;
            bytes += used;
            measured++;
        }
        Assert.True(measured >= Prewarmed / 2, $"only {measured} of {Prewarmed - 1} rounds went without a collection");
        Assert.Equal(0, bytes);
        Assert.Equal(Prewarmed, w.Pools.GetPool("Crate").Count);
    }

    // Objects the pool made and never handed out wake no destroy hooks: their parked bodies must go with them.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnspawnedObjects_LeaveNoBodiesBehind_WhenTheirPoolGoes(bool byScene)
    {
        using var host = Host();
        var w = host.World;
        int baseline = w.Physics.LibraryBodyCount;
        w.Scenes.SimulatedLoadSeconds = 0;
        w.Scenes.Register("Yard", _ =>
        {
            w.Pools.CreatePool("Crate", CrateBuilder(handle: true, scale: 1f), prewarm: 5);
            w.Pools.CreatePool("Post", BuildPost, prewarm: 5);
        });
        w.Scenes.Register("Other", _ => { });
        w.Scenes.LoadScene("Yard");
        var used = w.Pools.Spawn("Crate", CratePlace(0), Quaternion.Identity);
        host.Step(2);
        w.Pools.Despawn(used);
        host.Step(2);
        Assert.Equal(baseline + 10, w.Physics.LibraryBodyCount); // 5 crates, 5 posts, parked or not

        if (byScene) w.Scenes.LoadScene("Other");
        else
        {
            w.Pools.RemovePool("Crate");
            w.Pools.RemovePool("Post");
        }
        host.Step(2);

        Assert.Equal(baseline, w.Physics.LibraryBodyCount);
    }
}
