/*
 * Builds a small scene of cube, custom and stretched renderers, applies one change, and compares
 * the registry's QueryBox with a plain loop over the renderers' bounds. Brute gives the expected
 * list, and AssertSameAsBrute compares it with the grid's answer for each box in Boxes. A check
 * before the change matters as much as the one after it: the first makes the registry file the
 * renderers, so that the second can catch one left in its old place. The theory takes the kinds of
 * change one at a time, and the fact stacks several moves between two searches.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Rendering;

/// <summary>
/// The registry's search by box files renderers on a grid and files them again only after they moved: after every
/// kind of change it must give what testing every renderer's box gives, in the registry's order.
/// </summary>
public class RenderQueryTests
{
    private static readonly (Vector3 Min, Vector3 Max)[] Boxes =
    {
        (new(-1f, -1f, -1f), new(1f, 1f, 1f)),
        (new(3f, -5f, 3f), new(9f, 5f, 5f)),
        (new(-30f, 0f, -2f), new(-20f, 2f, 30f)),
        (new(250f, -1f, 250f), new(262f, 1f, 262f)), // on the cells the grid shares with the middle ones
        (new(-1000f, -100f, -1000f), new(1000f, 100f, 1000f)),
        (new(-2f, -1f, -1f), new(3f, 1f, 1f)), // reaches only the end of the wide box filed a cell further on
    };

    /// <summary>
    /// Walks the registry's own list, so the result keeps the registry's order; the comparison
    /// relies on that, since it checks sequence as well as content.
    /// </summary>
    private static List<MeshRenderer> Brute(World world, Vector3 min, Vector3 max)
    {
        var found = new List<MeshRenderer>();
        foreach (var r in world.Rendering.Renderers)
        {
            var b = r.Bounds;
            // A renderer is skipped as soon as one axis shows a gap. The comparisons are strict,
            // so boxes that merely touch count as overlapping: a renderer whose Max.X is 3 is
            // still found by a search whose Min.X is 3.
            if (b.Max.X < min.X || b.Min.X > max.X || b.Max.Y < min.Y || b.Min.Y > max.Y || b.Max.Z < min.Z || b.Min.Z > max.Z) continue;
            found.Add(r);
        }
        return found;
    }

    /// <summary>
    /// Calling this is a step of the test as well as a check, because the queries make the registry
    /// take in the changes so far. Renderers are compared by reference, so a copy with the same
    /// name does not pass for its source.
    /// </summary>
    private static void AssertSameAsBrute(World world, string after)
    {
        foreach (var (min, max) in Boxes)
        {
            var expected = Brute(world, min, max);
            var found = new List<MeshRenderer>();
            world.Rendering.QueryBox(min, max, found);
            Assert.True(expected.SequenceEqual(found, ReferenceEqualityComparer.Instance),
                $"box {min}..{max} after {after}: every box [{Describe(expected)}], grid [{Describe(found)}]");
        }
    }

    private static string Describe(List<MeshRenderer> found) => string.Join(",", found.Select(r => r.Name));

    private static MeshRenderer Cube(World world, string name, Vector3 at, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Set(Mesh.Primitive(MeshKind.Box), new Material());
        return r;
    }

    /// <summary>
    /// Each string picks a case in the switch and also labels the failure message. The switch has
    /// no default, so a new string needs its own case, or the test would compare an unchanged
    /// scene.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("move the parent")]
    [InlineData("move the grandparent far")]
    [InlineData("turn the parent")]
    [InlineData("scale up past the large size")]
    [InlineData("reparent")]
    [InlineData("disable")]
    [InlineData("disable and enable")]
    [InlineData("deactivate the parent")]
    [InlineData("destroy")]
    [InlineData("swap the mesh")]
    [InlineData("no mesh")]
    [InlineData("new mesh data")]
    [InlineData("instantiate")]
    [InlineData("two renderers on one object")]
    public void Search_AfterAChange_IsWhatTestingEveryBoxFinds(string change)
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        // The chain is root, then a, then b, so a change to root or a has to reach renderers whose
        // own transforms were not written. The others stand outside that chain.
        var root = world.CreateObject("root");
        var a = Cube(world, "a", new(0f, 0f, 0f), root.Transform);
        var b = Cube(world, "b", new(5f, 0f, 4f), a.Transform);
        var c = Cube(world, "c", new(-25f, 1f, 10f));
        var d = Cube(world, "d", new(256f, 0f, 256f));
        // Kept in a variable so that one case can replace the data inside the mesh while the
        // renderer goes on holding the same object.
        var custom = new Mesh("custom", new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f) }, new[] { 0, 1, 2 });
        var e = world.CreateObject("e").AddComponent<MeshRenderer>().Set(custom, new Material());
        var wide = Cube(world, "wide", new(6f, 0f, 0f));
        wide.Transform.LocalScale = new Vector3(7f, 1f, 1f);
        AssertSameAsBrute(world, "building"); // files everything before the change
        switch (change)
        {
            case "move": c.Transform.Position = new(0.5f, 0f, 0.5f); break;
            case "move the parent": a.Transform.Position = new(-25f, 0f, 12f); break;
            case "move the grandparent far": root.Transform.Position = new(600f, 0f, -300f); break;
            case "turn the parent": a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); break;
            case "scale up past the large size": c.Transform.LocalScale = new(80f, 1f, 1f); break;
            case "reparent": d.Transform.SetParent(c.Transform, false); break;
            case "disable": a.Enabled = false; break;
            case "disable and enable":
                b.Enabled = false;
                // Moved while disabled, from the second search box into the third. Enabling must
                // file it at the new place, not where it was last seen.
                b.Transform.Position = new(-25f, 0f, 0f);
                AssertSameAsBrute(world, "disabling and moving");
                b.Enabled = true;
                break;
            case "deactivate the parent": root.SetActive(false); break;
            case "destroy": world.DestroyImmediate(a.GameObject); break;
            case "swap the mesh": e.Mesh = new Mesh("long", new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 20f), new Vector3(1f, 0f, 20f) }, new[] { 0, 1, 2 }); break;
            case "no mesh": b.Mesh = null; break;
            // Nothing on the renderer is assigned here. The mesh's X range goes from 0..1 to 5..8
            // and its Z range from 0..1 to 3..5, so the registry has to notice a change of bounds
            // that comes from the mesh alone.
            case "new mesh data": custom.SetData(new[] { new Vector3(5f, 0f, 3f), new Vector3(8f, 0f, 3f), new Vector3(5f, 0f, 5f) }, new[] { 0, 1, 2 }); break;
            case "instantiate":
                var copy = world.Instantiate(root);
                copy.Transform.Position = new(-24f, 0f, 8f);
                break;
            case "two renderers on one object":
                // Both renderers share one transform, so a single move must refile the two of
                // them. Disabling c afterwards leaves the second one to be found alone at the next
                // place.
                var second = c.GameObject.AddComponent<MeshRenderer>().Set(Mesh.Primitive(MeshKind.Sphere), new Material());
                AssertSameAsBrute(world, "adding a second renderer");
                c.Transform.Position = new(4f, 0f, 4f);
                AssertSameAsBrute(world, "moving both");
                c.Enabled = false;
                c.Transform.Position = new(0f, 0f, 0f);
                break;
        }
        AssertSameAsBrute(world, change);
        // And once more after the next change of a filed renderer, so the filing after the change holds too.
        if (c.Exists) c.Transform.Position += new Vector3(30f, 0f, 0f);
        AssertSameAsBrute(world, change + ", then another move");
    }

    [Fact]
    public void Search_ManyMovesBetweenSearches_FindsTheLastPlace()
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        var parent = world.CreateObject("p");
        var r = Cube(world, "r", new(0f, 0f, 0f), parent.Transform);
        AssertSameAsBrute(world, "building");
        // Read in between (the transform turns clean) and moved again, the child through its parent.
        parent.Transform.Position = new(6f, 0f, 4f);
        _ = r.Transform.Position;
        parent.Transform.Position = new(-25f, 0f, 5f);
        parent.Transform.Position = new(-22f, 0f, 9f);
        // The child ends at (-22, 0, 9), inside the third search box, after passing (6, 0, 4) in
        // the second. A filing left over from the start or the first move would give a wrong list
        // here.
        AssertSameAsBrute(world, "moves");
    }
}
