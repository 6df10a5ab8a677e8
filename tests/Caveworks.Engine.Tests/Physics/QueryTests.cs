/*
 * Checks sphere overlaps and raycasts against scenes whose answers can be worked out by hand. Most
 * tests build a world, query it at once without a step, and compare names, counts, distances or
 * collider instances. The last test instead compares the search with its own distance calculation
 * over many random spheres, both after one step and after shapes have moved. Overlap results are
 * written into a caller's buffer, and only the returned count of entries is meaningful.
 */
using System.Numerics;
using static Caveworks.Engine.Tests.Physics.PhysicsKit;

namespace Caveworks.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Distances from the origin decide the overlap cases: A surrounds it, B and T have their near
    /// faces at 0.7, the ball's surface starts at 1.2 - 0.25 = 0.95, and Far begins at 9.5. Radius
    /// 1 therefore reaches four colliders and radius 0.3 only A.
    /// </summary>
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

    /// <summary>
    /// A mask carries one bit per layer, so ~0 takes them all, 1 &lt;&lt; 3 keeps A and T, and 1
    /// &lt;&lt; 5 keeps B and Ball. Nothing is on layer 7, which gives the empty answer.
    /// </summary>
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
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the host.
        using var _h = host;
        var buffer = new Collider[8];

        int n = host.World.Physics.OverlapSphere(Vector3.Zero, radius, buffer, mask, triggers);

        // Sorted by ordinal so that the expected string does not depend on the order in which the
        // query answers.
        var names = buffer.Take(n).Select(c => c.Name).OrderBy(s => s, StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(",", names));
    }

    [Fact]
    public void OverlapSphere_StopsAtTheBufferLength_AndForgetsDisabledColliders()
    {
        var (host, all) = Scene();
        using var _h = host;
        var buffer = new Collider[2];
        // Four colliders are in reach, but the count stops at the two that fit, so it is not a
        // total of all matches.
        Assert.Equal(2, host.World.Physics.OverlapSphere(Vector3.Zero, 1f, buffer));

        all[0].Enabled = false;
        var big = new Collider[8];
        int n = host.World.Physics.OverlapSphere(Vector3.Zero, 1f, big);
        Assert.DoesNotContain(all[0], big.Take(n));
        // B, T and Ball remain. No step runs in between, so the query must notice the disabled
        // collider by itself.
        Assert.Equal(3, n);
    }

    /// <summary>
    /// Zone's near face at 2.5 comes before the wall's at 4.5, but it is a trigger and this call
    /// does not ask for triggers, so the wall is the expected hit. A reach of 3 ends short of the
    /// wall, and Behind must never win over it.
    /// </summary>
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
        // Turned by 45 degrees, the unit box points an edge at the ray. Half its diagonal is
        // sqrt(0.5), about 0.707, so the hit comes at about 4.293 instead of 4.5.
        Assert.Equal(5f - MathF.Sqrt(0.5f), corner.Distance, 3);
        // The raised centre puts the box between y = 2.5 and 3.5 while its object stays at y = 0,
        // so the ray along the ground level passes beneath it.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(w.Physics.Raycast(new Vector3(0, 3, 0), Vector3.UnitZ, out var up));
        Assert.Same(raised, up.Collider);
        Assert.False(w.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, 100f, ~0, out _));
        Assert.True(w.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, 100f, ~0, out var z, includeTriggers: true));
        Assert.Same(zone, z.Collider);
    }

    /// <summary>
    /// Height includes the round caps, so the tips lie 2 from the centre along the axis, and a
    /// probe at 1.8 touches. Across the axis the surface is at 0.5, far from the probe's nearest
    /// point at 1.7.
    /// </summary>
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

    // The sphere search skips shapes by their own boxes before the exact test: its answers must stay the exact
    // ones, for turned boxes (whose boxes are loose), balls, a box moved by its transform and a rolling ball,
    // before and after steps. Spheres grazing a shape within a millimetre are left out: there the exact test decides.
    [Fact]
    public void OverlapSphere_AnswersWhatTheShapesTouch_TurnedAndMoved()
    {
        using var host = Host();
        var w = host.World;
        // The full name is needed because the sibling namespace Caveworks.Engine.Tests.Random
        // would otherwise capture the short one. The fixed seed repeats the same scene and probes
        // on each run.
        var rng = new System.Random(11);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 12; i++)
        {
            var box = Box(w, "b" + i, new Vector3(rng.Next(-6, 7), rng.Next(0, 3), rng.Next(-6, 7)), new Vector3(0.5f + rng.Next(4), 0.5f + rng.Next(2), 0.5f + rng.Next(3)));
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle() * 2f, rng.NextSingle());
            boxes.Add(box);
        }
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 6; i++) balls.Add(Ball(w, "s" + i, new Vector3(rng.Next(-6, 7), 3f + i, rng.Next(-6, 7)), radius: 0.3f + 0.1f * i));
        Ground(w);
        // Larger than the 19 shapes in the world, so a full buffer cannot cut an answer short.
        var buffer = new Collider[64];

        void Check(string after)
        {
            for (int q = 0; q < 300; q++)
            {
                var center = new Vector3(rng.NextSingle() * 16f - 8f, rng.NextSingle() * 6f - 1f, rng.NextSingle() * 16f - 8f);
                float radius = 0.1f + rng.NextSingle() * 2f;
                var expected = new List<string>();
                bool grazing = false;
                foreach (var box in boxes)
                {
                    var t = box.Transform;
                    // Moves the sphere's centre into the box's own frame, where clamping to the
                    // half size gives the nearest point of the box. A centre inside the box is
                    // left unchanged by the clamp, so its distance is 0 and it counts as touching.
                    var local = Vector3.Transform(center - t.Position, Quaternion.Inverse(t.Rotation));
                    var half = box.Size / 2f;
                    float d = Vector3.Distance(local, Vector3.Clamp(local, -half, half));
                    // Gathered over all shapes: one near miss or bare touch drops the whole probe,
                    // since the name lists are compared as a whole.
                    grazing |= MathF.Abs(d - radius) < 1e-3f;
                    if (d <= radius) expected.Add(box.Name);
                }
                foreach (var ball in balls)
                {
                    float r = ball.GetComponent<SphereCollider>()!.Radius;
                    // Negative when the centre lies inside the ball, which still compares
                    // correctly with the radius.
                    float d = Vector3.Distance(center, ball.Transform.Position) - r;
                    grazing |= MathF.Abs(d - radius) < 1e-3f;
                    if (d <= radius) expected.Add(ball.Name);
                }
                if (grazing) continue;
                int n = w.Physics.OverlapSphere(center, radius, buffer, ~(1 << 1));
                // The ground has no entry in the expected list, so it is taken out of the found
                // one too.
                var found = buffer.Take(n).Select(c => c.Name).Where(s => s != "Ground").OrderBy(s => s, StringComparer.Ordinal);
                Assert.True(expected.OrderBy(s => s, StringComparer.Ordinal).SequenceEqual(found),
                    $"after {after}, sphere {center} r {radius}: shapes [{string.Join(",", expected)}], search [{string.Join(",", found)}]");
            }
        }

        host.Step();
        Check("the first step");
        // The boxes have no rigidbody, so these changes reach physics only through their
        // transforms. The steps that follow also let the balls fall, and the second check reads
        // the resulting poses afresh.
        boxes[0].Transform.Position += new Vector3(3f, 0f, -2f);
        boxes[1].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        for (int i = 0; i < 20; i++) host.Step();
        Check("moves and falls");
    }
}
