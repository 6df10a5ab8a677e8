/*
 * Compares the world's search by type with a plain walk of the scenes after changes to the
 * hierarchy. Build makes a small tree and AssertSameAsWalk runs both searches for a class, an
 * interface and the base component, with and without inactive objects. One test makes a single
 * named change, in a small and in a large world; the other applies hundreds of random ones in a
 * row. A search also runs before each change, so that numbering kept from an earlier state would
 * show up as a wrong answer.
 */
namespace Caveworks.Engine.Tests.Core;

/// <summary>
/// The world's search by type reads a kept index of components and a numbering of the hierarchy: after every kind
/// of change it must give what walking the loaded scenes gives, in the same order.
/// </summary>
public class ComponentIndexTests
{
    // The answer without the index: every loaded scene, then the persistent one, depth first, parents first.
    private static List<T> Walked<T>(World world, bool includeInactive) where T : class
    {
        var found = new List<T>();
        foreach (var scene in world.Scenes.LoadedScenes) scene.GetComponents(includeInactive, found);
        world.Scenes.PersistentScene.GetComponents(includeInactive, found);
        return found;
    }

    /// <summary>
    /// The text in after goes into the failure message, to tell which change broke the match.
    /// </summary>
    private static void AssertSameAsWalk(World world, string after)
    {
        foreach (bool inactive in new[] { false, true })
        {
            Check<Hp>(world, inactive, after);
            Check<IDamageable>(world, inactive, after);
            Check<Component>(world, inactive, after);
        }
    }

    private static void Check<T>(World world, bool includeInactive, string after) where T : class
    {
        var expected = Walked<T>(world, includeInactive);
        var found = new List<T> { default! }; // the search clears what was there
        world.FindObjectsOfType(found, includeInactive);
        // Compares by reference and by position, so the same components in another order fail, and
        // so does an equal but different object.
        Assert.True(expected.SequenceEqual(found, ReferenceEqualityComparer.Instance),
            $"{typeof(T).Name} (inactive {includeInactive}) after {after}: walk [{Describe(expected)}], index [{Describe(found)}]");
    }

    /// <summary>
    /// An interface need not be a component, so anything else is shown as a question mark.
    /// </summary>
    private static string Describe<T>(List<T> found) => string.Join(",", found.Select(c => c is Component k ? $"{k.Name}:{k.GetType().Name}" : "?"));

    // a ─ b (Hp) ─ c (Hp, Armor)
    //   └ d (Armor, Hp)
    // e (Hp)
    private static (GameObject A, GameObject B, GameObject C, GameObject D, GameObject E) Build(World world)
    {
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a.Transform);
        b.AddComponent<Hp>();
        var c = world.CreateObject("c", b.Transform);
        c.AddComponent<Hp>();
        c.AddComponent<Armor>();
        var d = world.CreateObject("d", a.Transform);
        // Armor before Hp here, but after it on c, so the order of components within one object is
        // tested too.
        d.AddComponent<Armor>();
        d.AddComponent<Hp>();
        var e = world.CreateObject("e");
        e.AddComponent<Hp>();
        return (a, b, c, d, e);
    }

    public static TheoryData<string, bool> Changes()
    {
        var data = new TheoryData<string, bool>();
        // Each name must have a case in the switch of the test below; a name without one would
        // test no change at all.
        foreach (var change in new[] { "reparent", "reparent to root", "sibling order", "deactivate parent", "reactivate", "add component", "destroy component", "destroy object", "instantiate", "persistent", "scene loaded and unloaded" })
        {
            data.Add(change, false);
            data.Add(change, true);
        }
        return data;
    }

    // With many matches the search numbers the whole hierarchy; with few it orders them pair by pair.
    [Theory]
    [MemberData(nameof(Changes))]
    public void Search_AfterAChange_IsWhatTheWalkFinds(string change, bool many)
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        // The builder runs only when the scene is loaded, so the other changes never see its
        // object.
        world.Scenes.Register("extra", s => world.CreateObject("x").AddComponent<Hp>());
        var (a, b, c, d, e) = Build(world);
        // The loop runs to FewMatches inclusive, which adds one more Hp than the limit to those
        // Build made. Half hang under a and half are roots, so the matches are spread over the
        // hierarchy.
        if (many)
            for (int i = 0; i <= ComponentIndex.FewMatches; i++) world.CreateObject("many" + i, i % 2 == 0 ? a.Transform : null).AddComponent<Hp>();
        AssertSameAsWalk(world, "building"); // numbers the hierarchy before the change
        switch (change)
        {
            case "reparent": e.Transform.SetParent(c.Transform, false); break;
            case "reparent to root": b.Transform.SetParent(null, false); break;
            case "sibling order": d.Transform.SetAsFirstSibling(); break;
            case "deactivate parent": b.SetActive(false); break;
            case "reactivate":
                // Checked in between as well, since a search made while a is off must not leave
                // anything behind that spoils the one after it is on again.
                a.SetActive(false);
                AssertSameAsWalk(world, "deactivating");
                a.SetActive(true);
                break;
            case "add component": b.AddComponent<Armor>(); break;
            case "destroy component":
                world.Destroy(c.GetComponent<Hp>()!);
                AssertSameAsWalk(world, "asking to destroy"); // destroyed at the end of the frame: gone at once
                host.Step();
                break;
            case "destroy object": world.DestroyImmediate(b); break;
            // Copies the whole tree of a under e, with several components at once.
            case "instantiate": world.Instantiate(a, e.Transform); break;
            // The persistent scene is walked last, so d has to move to the end of the results.
            case "persistent": world.Scenes.DontDestroyOnLoad(d); break;
            case "scene loaded and unloaded":
                world.Scenes.LoadScene("extra", LoadSceneMode.Additive);
                AssertSameAsWalk(world, "loading");
                world.Scenes.UnloadSceneAsync("extra");
                // The unload is asynchronous, so a frame is stepped to carry it out.
                host.Step();
                break;
        }
        AssertSameAsWalk(world, change);
    }

    [Fact]
    public void Search_AfterManyMixedChanges_StaysTheWalksAnswer()
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        // The fixed seed repeats the same sequence in every run, so the step number in a failure
        // message can be reached again.
        var rng = new System.Random(7);
        var objects = new List<GameObject>();
        for (int i = 0; i < 12; i++) objects.Add(world.CreateObject("o" + i));
        for (int step = 0; step < 400; step++)
        {
            // Must come before the picks: earlier steps may have destroyed objects in the list,
            // whether picked themselves or below one that was.
            objects.RemoveAll(o => o.IsDestroyed);
            var o = objects[rng.Next(objects.Count)];
            var other = objects[rng.Next(objects.Count)];
            switch (rng.Next(9))
            {
                // Skipped when other lies below o, as that would close the hierarchy into a loop.
                case 0: if (!other.Transform.IsChildOf(o.Transform)) o.Transform.SetParent(other.Transform, false); break;
                case 1: o.Transform.SetParent(null, false); break;
                case 2: o.Transform.SetSiblingIndex(rng.Next(3)); break;
                case 3: o.SetActive(!o.ActiveSelf); break;
                case 4: if (rng.Next(2) == 0) o.AddComponent<Hp>(); else o.AddComponent<Armor>(); break;
                // Either component may be found, or none, in which case the step changes nothing.
                case 5: if (o.GetComponent<IDamageable>() is Component k) world.Destroy(k); break;
                case 6: if (objects.Count > 6) world.DestroyImmediate(o); break;
                // A copy brings its whole subtree, so copying stops at 40 listed objects to keep
                // the world small. Only the copy's root is listed, but the searches see the
                // objects below it too.
                case 7: if (objects.Count < 40) objects.Add(world.Instantiate(o, rng.Next(2) == 0 ? other.Transform : null)); break;
                case 8: objects.Add(world.CreateObject("n" + step, rng.Next(2) == 0 ? o.Transform : null)); break;
            }
            // Frames are stepped only on each seventh change, so searches also run while destroyed
            // components still wait for the end of their frame.
            if (step % 7 == 0) host.Step();
            AssertSameAsWalk(world, $"step {step}");
        }
    }
}
