/*
 * Checks how component lookups walk the object tree, by class and by interface, downwards, upwards
 * and across the whole world. Build makes a fixed tree with a disabled behaviour and an inactive
 * branch, and each test builds it in the world of its own host. No frame is stepped, so the
 * results rest on the tree as it was set up.
 */
namespace Caveworks.Engine.Tests.Core;

public interface IDamageable;

public sealed class Hp : Behaviour, IDamageable;

public sealed class Armor : Component, IDamageable;

public class HierarchyLookupTests
{
    // root
    // ├─ body (Hp)
    // │  └─ arm (Hp, disabled)
    // │     └─ hand (Armor)
    // └─ tail [inactive] (Hp)
    //    └─ tip (Armor)
    private static GameObject Build(World world)
    {
        var root = world.CreateObject("root");
        var body = world.CreateObject("body", root.Transform);
        body.AddComponent<Hp>();
        var arm = world.CreateObject("arm", body.Transform);
        // Switches off the component but not its object, so arm and hand stay active and child
        // lookups still return this Hp.
        arm.AddComponent<Hp>().Enabled = false;
        world.CreateObject("hand", arm.Transform).AddComponent<Armor>();
        var tail = world.CreateObject("tail", root.Transform);
        tail.AddComponent<Hp>();
        world.CreateObject("tip", tail.Transform).AddComponent<Armor>();
        // Makes tip inactive too, through its parent, without touching tip itself.
        tail.SetActive(false);
        return root;
    }

    /// <summary>
    /// T is only known to be a class, so the compiler needs the step through object before the cast
    /// to Component.
    /// </summary>
    private static string Names<T>(List<T> found) where T : class => string.Join(",", found.Select(c => ((Component)(object)c).Name));

    /// <summary>
    /// The flag filters on inactive objects, not on Enabled: arm is listed even when it is false.
    /// hand carries just Armor, so it shows up in the interface rows alone.
    /// </summary>
    [Theory]
    [InlineData("class", false, "body,arm")]
    [InlineData("class", true, "body,arm,tail")]
    [InlineData("interface", false, "body,arm,hand")]
    [InlineData("interface", true, "body,arm,hand,tail,tip")]
    public void GetComponentsInChildren_WalksDepthFirst_ParentsFirst(string by, bool includeInactive, string expected)
    {
        using var host = new HeadlessHost(log: new Log());
        var root = Build(host.World);
        var names = by == "class" ? Names(root.GetComponentsInChildren<Hp>(includeInactive)) : Names(root.GetComponentsInChildren<IDamageable>(includeInactive));
        Assert.Equal(expected, names);
    }

    [Fact]
    public void SingleLookups_FindTheFirstMatch_AndSkipInactiveObjectsUnlessAsked()
    {
        using var host = new HeadlessHost(log: new Log());
        var root = Build(host.World);
        var tail = root.Transform.Find("tail")!.GameObject;
        var hand = root.Transform.Find("body/arm/hand")!.GameObject;

        Assert.Null(root.GetComponent<IDamageable>());
        Assert.Equal("body", ((Component)root.GetComponentInChildren<IDamageable>()!).Name);
        // tail itself is inactive, so the search from it finds nothing although tip has an Armor.
        Assert.Null(tail.GetComponentInChildren<Armor>());
        Assert.Equal("tip", tail.GetComponentInChildren<Armor>(includeInactive: true)!.Name);
        // The upward search starts at the object itself: hand's own Armor answers for the
        // interface, while Hp is first met on arm.
        Assert.Equal("hand", ((Component)hand.GetComponentInParent<IDamageable>()!).Name);
        Assert.Equal("arm", hand.GetComponentInParent<Hp>()!.Name);
        Assert.Equal("tip", root.Transform.FindDeep("tip")!.Name);
    }

    [Fact]
    public void FindFirstObjectOfType_SkipsDisabledAndInactiveOnes_AndLooksInEveryLoadedScene()
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        Build(world); // its only enabled Hp is "body"
        world.Scenes.ActiveScene.RootObjects[0].Transform.Find("body")!.GameObject.GetComponent<Hp>()!.Enabled = false;

        // arm's Hp is disabled and tail is inactive: nothing to find in this scene
        Assert.Null(world.FindFirstObjectOfType<Hp>());

        // arm's object is still active, so a new enabled Hp below it can be found.
        var later = world.CreateObject("later", world.Scenes.ActiveScene.RootObjects[0].Transform.Find("body/arm"));
        later.AddComponent<Hp>();
        Assert.Same(later.GetComponent<Hp>(), world.FindFirstObjectOfType<Hp>());

        var kept = world.CreateObject("kept").AddComponent<Hp>();
        world.Scenes.DontDestroyOnLoad(kept.GameObject);
        // kept is enabled as well, but the match in the active scene comes before the persistent
        // one.
        Assert.Same(later.GetComponent<Hp>(), world.FindFirstObjectOfType<Hp>());
        later.SetActive(false);
        Assert.Same(kept, world.FindFirstObjectOfType<Hp>());
        Assert.Equal(3, world.FindObjectsOfType<Hp>().Count);   // body, arm (disabled components count), kept
        // Adds the two on inactive objects, tail and later, to the three above.
        Assert.Equal(5, world.FindObjectsOfType<Hp>(true).Count);
    }
}
