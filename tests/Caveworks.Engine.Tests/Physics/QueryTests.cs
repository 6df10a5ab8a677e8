using System.Numerics;
using static Caveworks.Engine.Tests.Physics.PhysicsKit;

namespace Caveworks.Engine.Tests.Physics;

public class QueryTests
{
    private static (HeadlessHost host, Collider[] all) Scene()
    {
        var host = Host();
        var w = host.World;
        var a = Box(w, "A", new Vector3(0, 0, 0), Vector3.One, layer: 3);
        var b = Box(w, "B", new Vector3(1.2f, 0, 0), Vector3.One, layer: 5);
        var t = Box(w, "T", new Vector3(0, 0, 1.2f), Vector3.One, trigger: true, layer: 3);
        var far = Box(w, "Far", new Vector3(10, 0, 0), Vector3.One, layer: 3);
        var ball = Ball(w, "Ball", new Vector3(-1.2f, 0, 0), layer: 5);
        ball.UseGravity = false;
        return (host, new Collider[] { a, b, t, far, ball.GetComponent<Collider>()! });
    }

    [Theory]
    [InlineData(1.0f, ~0, true, "A,B,Ball,T")]
    [InlineData(1.0f, ~0, false, "A,B,Ball")]
    [InlineData(1.0f, 1 << 3, true, "A,T")]
    [InlineData(1.0f, 1 << 5, true, "B,Ball")]
    [InlineData(0.3f, ~0, true, "A")]
    [InlineData(1.0f, 1 << 7, true, "")]
    public void OverlapSphere_FindsCollidersTouchingTheSphere_OnTheMaskedLayers(float radius, int mask, bool triggers, string expected)
    {
        var (host, _) = Scene();
        using var _h = host;
        var buffer = new Collider[8];

        int n = host.World.Physics.OverlapSphere(Vector3.Zero, radius, buffer, mask, triggers);

        var names = buffer.Take(n).Select(c => c.Name).OrderBy(s => s, StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(",", names));
    }

    [Fact]
    public void OverlapSphere_StopsAtTheBufferLength_AndForgetsDisabledColliders()
    {
        var (host, all) = Scene();
        using var _h = host;
        var buffer = new Collider[2];
        Assert.Equal(2, host.World.Physics.OverlapSphere(Vector3.Zero, 1f, buffer));

        all[0].Enabled = false;
        var big = new Collider[8];
        int n = host.World.Physics.OverlapSphere(Vector3.Zero, 1f, big);
        Assert.DoesNotContain(all[0], big.Take(n));
        Assert.Equal(3, n);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 100f, ~0, true, 4.5f)]
    [InlineData(0f, 0f, 1f, 100f, ~0, false, 0f)]   // wrong way
    [InlineData(1f, 0f, 0f, 3f, ~0, false, 0f)]     // too short
    [InlineData(1f, 0f, 0f, 100f, 1 << 4, false, 0f)] // wall's layer masked out
    public void Raycast_HitsTheNearestColliderOnTheMask(float dx, float dy, float dz, float max, int mask, bool expectHit, float distance)
    {
        using var host = Host();
        var w = host.World;
        var wall = Box(w, "Wall", new Vector3(5, 0, 0), Vector3.One, layer: 2);
        Box(w, "Behind", new Vector3(8, 0, 0), Vector3.One, layer: 2);
        Box(w, "Zone", new Vector3(3, 0, 0), Vector3.One, trigger: true, layer: 2);

        bool hit = w.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), max, mask, out var info);

        Assert.Equal(expectHit, hit);
        if (!expectHit) return;
        Assert.Same(wall, info.Collider);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), info.Point);
        Assert.True(Vector3.Distance(-Vector3.UnitX, info.Normal) < 1e-3f);
    }

    [Fact]
    public void Raycast_SeesRotationCentreAndTriggersWhenAsked()
    {
        using var host = Host();
        var w = host.World;
        var turned = Box(w, "Turned", new Vector3(5, 0, 0), Vector3.One);
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var raised = Box(w, "Raised", new Vector3(0, 0, 5), Vector3.One);
        raised.Center = new Vector3(0, 3, 0);
        var zone = Box(w, "Zone", new Vector3(-5, 0, 0), Vector3.One, trigger: true);

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var corner));
        Assert.Equal(5f - MathF.Sqrt(0.5f), corner.Distance, 3);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(w.Physics.Raycast(new Vector3(0, 3, 0), Vector3.UnitZ, out var up));
        Assert.Same(raised, up.Collider);
        Assert.False(w.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, 100f, ~0, out _));
        Assert.True(w.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, 100f, ~0, out var z, includeTriggers: true));
        Assert.Same(zone, z.Collider);
    }

    [Theory]
    [InlineData(CapsuleAxis.X, 1.8f, 0f, true)]
    [InlineData(CapsuleAxis.Y, 1.8f, 0f, false)]
    [InlineData(CapsuleAxis.Y, 0f, 1.8f, true)]
    [InlineData(CapsuleAxis.Z, 0f, 1.8f, false)]
    public void Capsule_LiesAlongItsAxis(CapsuleAxis axis, float x, float y, bool expectOverlap)
    {
        using var host = Host();
        var go = host.World.CreateObject("Capsule");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 4f;
        capsule.Axis = axis;

        int n = host.World.Physics.OverlapSphere(new Vector3(x, y, 0), 0.1f, new Collider[1]);

        Assert.Equal(expectOverlap ? 1 : 0, n);
    }
}
