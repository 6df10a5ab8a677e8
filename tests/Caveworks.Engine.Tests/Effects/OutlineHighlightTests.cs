/*
 * Checks the two things a backend needs from an OutlineHighlight: its presence in Effects.Outlines
 * while it is enabled and active, and the renderers it should wrap. The first test switches one
 * outline off in four ways and back on where that is possible. The second builds a small hierarchy
 * with Part and compares what GetRenderers collects from it.
 */
namespace Caveworks.Engine.Tests.Effects;

public class OutlineHighlightTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.World.ThrowOnHookException = true;
        return host;
    }

    /// <summary>
    /// Takes a null mesh on purpose, for a renderer that has nothing to draw.
    /// </summary>
    private static MeshRenderer Part(World world, GameObject parent, string name, Mesh? mesh)
    {
        var go = world.CreateObject(name, parent.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name);
        return r;
    }

    public enum SwitchOff { Disable, DeactivateObject, DeactivateParent, Destroy }

    [Theory]
    [InlineData(SwitchOff.Disable)]
    [InlineData(SwitchOff.DeactivateObject)]
    [InlineData(SwitchOff.DeactivateParent)]
    [InlineData(SwitchOff.Destroy)]
    public void Outline_IsListedForTheBackend_OnlyWhileEnabledAndActive(SwitchOff how)
    {
        using var host = Host();
        var world = host.World;
        var parent = world.CreateObject("Base");
        var model = world.CreateObject("Model", parent.Transform);
        var outline = model.AddComponent<OutlineHighlight>();
        Assert.Contains(outline, world.Effects.Outlines);

        switch (how)
        {
            case SwitchOff.Disable: outline.Enabled = false; break;
            case SwitchOff.DeactivateObject: model.SetActive(false); break;
            case SwitchOff.DeactivateParent: parent.SetActive(false); break;
            case SwitchOff.Destroy: world.Destroy(model); break;
        }
        host.Step(1);
        Assert.DoesNotContain(outline, world.Effects.Outlines);

        // A destroyed outline cannot be brought back, so that case ends here.
        if (how == SwitchOff.Destroy) return;
        // All three switches are set, although the case turned off just one. Single then also
        // catches an outline that was listed twice.
        outline.Enabled = true;
        model.SetActive(true);
        parent.SetActive(true);
        Assert.Single(world.Effects.Outlines, o => ReferenceEquals(o, outline));
    }

    [Fact]
    public void GetRenderers_WrapsDrawableRenderersOfTheWholeModel_AndSkipsHiddenOrEmptyOnes()
    {
        using var host = Host();
        var world = host.World;
        var root = world.CreateObject("Crates");
        var outline = root.AddComponent<OutlineHighlight>();
        var onRoot = root.AddComponent<MeshRenderer>();
        // This renderer gets no material, yet it is expected in the result: a mesh is enough.
        onRoot.Mesh = Mesh.Box;
        var child = Part(world, root, "Lid", Mesh.Box);
        var grandChild = Part(world, child.GameObject, "Handle", Mesh.Sphere);
        var disabled = Part(world, root, "Ghost", Mesh.Box);
        disabled.Enabled = false;
        var hidden = Part(world, root, "Hidden", Mesh.Box);
        hidden.GameObject.SetActive(false);
        var meshless = Part(world, root, "Empty", null);
        var other = Part(world, world.CreateObject("Elsewhere"), "Other", Mesh.Box);

        var found = new List<MeshRenderer> { other }; // stale content must go
        outline.GetRenderers(found);

        // Order counts in this comparison: the root comes first, then the child, then the
        // grandchild.
        Assert.Equal(new[] { onRoot, child, grandChild }, found);
    }
}
