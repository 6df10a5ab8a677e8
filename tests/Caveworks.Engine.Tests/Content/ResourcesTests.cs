/*
 * Checks how Resources serves prefabs, registered objects and folder lookups. A prefab is a
 * builder that runs on first load to make a dormant template; instances are clones of it, and
 * those are what wake. BuildCannon supplies the builder and counts its runs in builds, while
 * Wakeful records how often Awake ran and what Power held then, so the tests can tell the template
 * from its clones.
 */
namespace Caveworks.Engine.Tests.Content;

public sealed class Wakeful : Behaviour
{
    public static int Awakes;
    public int Power;
    /// <summary>
    /// Starts at -1 so that an Awake that did not run can be told from one that saw Power at 0.
    /// </summary>
    public int PowerSeenInAwake = -1;
    public Transform? Muzzle;

    protected override void Awake()
    {
        Awakes++;
        PowerSeenInAwake = Power;
    }
}

public sealed class ResourcesTests : IDisposable
{
    private readonly ContentFolder content = new();
    private World World => content.Host.World;

    /// <summary>
    /// Awakes is static and outlives a test's instance, so it is zeroed before each test; builds is
    /// an instance field and starts at 0 by itself.
    /// </summary>
    public ResourcesTests() => Wakeful.Awakes = 0;

    public void Dispose() => content.Dispose();

    private int builds;

    private GameObject BuildCannon(World w)
    {
        builds++;
        var go = w.CreateObject("Cannon");
        var muzzle = w.CreateObject("Muzzle", go.Transform);
        muzzle.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 2);
        var c = go.AddComponent<Wakeful>();
        // Set after AddComponent: on an ordinary active object Awake would already have run and
        // seen 0. Clones see 7 because the template stays asleep and its values are copied before
        // their Awake.
        c.Power = 7;
        c.Muzzle = muzzle.Transform;
        return go;
    }

    [Fact]
    public void Prefab_TemplateIsBuiltOnce_NeverWakes_AndIsInvisibleToLookups()
    {
        World.Resources.RegisterPrefab("Props/Cannon", BuildCannon);

        var template = World.Resources.Load<GameObject>("Props/Cannon");
        var again = World.Resources.Load<GameObject>("Props/Cannon");
        content.Host.Step(3);

        Assert.NotNull(template);
        Assert.Same(template, again);
        Assert.Equal(1, builds);
        Assert.Equal(0, Wakeful.Awakes);
        Assert.False(template.ActiveInHierarchy);
        Assert.Empty(World.FindObjectsOfType<Wakeful>(includeInactive: true));
        Assert.DoesNotContain(template, World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Prefab_Instances_AreActiveClonesInTheActiveScene_AwakeWithTheBuildersValues()
    {
        World.Resources.RegisterPrefab("Props/Cannon", BuildCannon);
        var holder = World.CreateObject("Holder");

        var a = World.Resources.Instantiate("Props/Cannon");
        var b = World.Instantiate(World.Resources.Require<GameObject>("Props/Cannon"), holder.Transform);

        Assert.Equal(1, builds);
        // One Awake per clone, whichever way it was instantiated; the template adds none.
        Assert.Equal(2, Wakeful.Awakes);
        foreach (var go in new[] { a, b })
        {
            Assert.True(go.ActiveInHierarchy);
            var w = go.GetComponent<Wakeful>()!;
            Assert.Equal(7, w.PowerSeenInAwake);
            Assert.Same(go.Transform.Find("Muzzle"), w.Muzzle); // remapped to the copy, not the template's child
        }
        Assert.Contains(a, World.Scenes.ActiveScene.RootObjects);
        Assert.Same(holder.Transform, b.Transform.Parent);
        Assert.Equal(2, World.FindObjectsOfType<Wakeful>().Count);
    }

    [Fact]
    public void RegisteredAssets_AreMadeOnceOnFirstLoad_AndMissesAreNullOrANamedError()
    {
        int made = 0;
        World.Resources.Register("Sounds/Pop", () => { made++; return new List<float> { 0.5f }; });
        World.Resources.Register("Palette", "stone-grey");
        // The function receives the part after the folder, here KnownThing for Clips/KnownThing,
        // and a null from it counts as a miss.
        World.Resources.RegisterFolder("Clips", name => name.StartsWith("Known", StringComparison.Ordinal) ? "clip:" + name : null);

        Assert.Equal(0, made);
        var pop = World.Resources.Load<List<float>>("Sounds/Pop");
        Assert.Same(pop, World.Resources.Load<List<float>>("Sounds/Pop"));
        Assert.Equal(1, made);
        Assert.Equal("stone-grey", World.Resources.Load<string>("Palette"));
        Assert.Equal("clip:KnownThing", World.Resources.Load<string>("Clips/KnownThing"));

        Assert.Null(World.Resources.Load<string>("Clips/Other"));
        Assert.Null(World.Resources.Load<GameObject>("Levels/Level99"));
        var missing = Assert.Throws<ContentException>(() => World.Resources.Require<GameObject>("Levels/Level99"));
        Assert.StartsWith("Levels/Level99: ", missing.Message);
        // A name that exists with another type throws instead of giving null, so a mistyped load
        // is not taken for a miss.
        var wrongType = Assert.Throws<ContentException>(() => World.Resources.Load<GameObject>("Palette"));
        Assert.Equal("Palette: is a String, not a GameObject", wrongType.Message);
        Assert.Throws<ArgumentException>(() => World.Resources.Register("Palette", "again"));
    }

    [Fact]
    public void Prefab_WhoseBuilderLoadsItself_FailsWithItsName()
    {
        // The builder asks for the prefab it is still building; this must end in a
        // ContentException instead of endless recursion.
        World.Resources.RegisterPrefab("Loop", w => w.Resources.Require<GameObject>("Loop"));
        var e = Assert.Throws<ContentException>(() => World.Resources.Load<GameObject>("Loop"));
        Assert.StartsWith("Loop: ", e.Message);
    }
}
