/*
 * Copies object hierarchies with Instantiate and checks which references, values and counts the
 * copies hold. Rig carries one field for each kind of case: references into the hierarchy and out
 * of it, collections, plain values, an event and counters of its own hooks. The tests fill a Rig,
 * copy it, and compare both sides, since the original must come out unchanged as well.
 */
namespace Caveworks.Engine.Tests.Core;

public sealed class Rig : Behaviour
{
    public GameObject? Self;
    public Transform? Hand;
    public Rig? Partner;
    public Component? Outside;
    public List<Component> Parts = new();
    public Transform[] Bones = Array.Empty<Transform>();
    public Dictionary<string, int> Counts = new();
    public HashSet<int> Seen = new();
    public int Health = 10;
    public string Title = "";
    /// <summary>
    /// Holds delegates, which a copy does not take over; HasListeners lets the tests see that from
    /// outside the class.
    /// </summary>
    public event Action? Hit;
    /// <summary>
    /// Awakes is an ordinary field and is copied like Health, so a copy's count starts from the
    /// original's.
    /// </summary>
    public int Awakes, Clones;

    public bool HasListeners => Hit != null;

    protected override void Awake() => Awakes++;
    protected internal override void OnCloned()
    {
        base.OnCloned();
        Clones++;
    }
}

public class CloneTests
{
    [Fact]
    public void Instantiate_RemapsInsideReferencesToTheCopies_AndKeepsOutsideOnes()
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        world.ThrowOnHookException = true;
        // Lies outside the copied hierarchy, so both Rigs must go on pointing at this same
        // component.
        var outside = world.CreateObject("camp").AddComponent<Recorder>();

        var root = world.CreateObject("hunter");
        root.Tag = "Player";
        root.Layer = 3;
        var hand = world.CreateObject("hand", root.Transform);
        hand.Transform.LocalPosition = new System.Numerics.Vector3(0.5f, 1, 0);
        var pet = world.CreateObject("pet", root.Transform);
        // Switched off before its Rig is added, so that Rig never wakes and its count stays 0.
        pet.SetActive(false);
        var rig = root.AddComponent<Rig>();
        var petRig = pet.AddComponent<Rig>();
        rig.Self = root;
        rig.Hand = hand.Transform;
        rig.Partner = petRig;
        rig.Outside = outside;
        // Mixes inside and outside references in one list, so remapping has to be decided element
        // by element and the order kept.
        rig.Parts.AddRange(new Component[] { hand.Transform, outside, petRig });
        rig.Bones = new[] { root.Transform, hand.Transform };
        rig.Counts["wood"] = 3;
        rig.Seen.Add(7);
        // Differs from the field's initial 10, so a copy that was only constructed and not filled
        // would show.
        rig.Health = 4;
        rig.Title = "chief";
        rig.Hit += () => { };

        var copy = world.Instantiate(root);
        var c = copy.GetComponent<Rig>()!;
        var copyHand = copy.Transform.Find("hand")!;
        var copyPet = copy.Transform.Find("pet")!.GameObject;

        Assert.NotSame(root, copy);
        Assert.Equal(("hunter", "Player", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.False(copyPet.ActiveSelf);
        Assert.Equal(hand.Transform.LocalPosition, copyHand.LocalPosition);
        Assert.Same(copy, c.Self);
        Assert.Same(copyHand, c.Hand);
        Assert.Same(copyPet.GetComponent<Rig>(), c.Partner);
        Assert.Same(outside, c.Outside);
        // Equal contents in a list of its own: the copy's list must not be the original's.
        Assert.Equal(new Component[] { copyHand, outside, copyPet.GetComponent<Rig>()! }, c.Parts);
        Assert.NotSame(rig.Parts, c.Parts);
        Assert.Equal(new[] { copy.Transform, copyHand }, c.Bones);
        // Remapping the copy's array must not write into the original's.
        Assert.Equal(new[] { root.Transform, hand.Transform }, rig.Bones);
        Assert.Equal((4, "chief"), (c.Health, c.Title));
        Assert.False(c.HasListeners);
        Assert.True(rig.HasListeners);

        // Changing the copy's collections and looking at the original's shows that they are not
        // shared.
        c.Counts["wood"] = 9;
        c.Seen.Add(8);
        Assert.Equal(3, rig.Counts["wood"]);
        Assert.DoesNotContain(8, rig.Seen);

        Assert.Equal(1, rig.Awakes);
        Assert.Equal(2, c.Awakes); // the copied count, plus the copy's own Awake
        // Only the copy is told of the cloning.
        Assert.Equal((1, 0), (c.Clones, rig.Clones));
        Assert.Equal(0, copyPet.GetComponent<Rig>()!.Awakes); // inactive in the copy as in the original
        Assert.True(c.IsActiveAndEnabled);
    }

    [Fact]
    public void Instantiate_OfAComponent_ReturnsTheMatchingComponentOfTheCopy_UnderTheGivenParent()
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        var holder = world.CreateObject("holder");
        holder.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        var original = world.CreateObject("log");
        original.AddComponent<Recorder>();
        var rig = original.AddComponent<Rig>();

        var copy = world.Instantiate(rig, holder.Transform);

        Assert.NotSame(rig, copy);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        // The original sits at the origin, so the copy keeps that as its local position and lands
        // on the holder.
        Assert.Equal(new System.Numerics.Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Throws<ArgumentException>(() =>
        {
            // A destroyed object cannot be copied.
            world.DestroyImmediate(original);
            world.Instantiate(original);
        });
    }

    [Theory]
    [InlineData(0)] // under the original itself
    [InlineData(2)] // under a grandchild of it
    public void Instantiate_IntoItsOwnSubtree_CopiesTheHierarchyAsItStood(int depth)
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        var root = world.CreateObject("pool");
        var rig = root.AddComponent<Rig>();
        var child = world.CreateObject("slot", root.Transform);
        var grandchild = world.CreateObject("hook", child.Transform);
        rig.Hand = grandchild.Transform;
        var into = depth == 0 ? root.Transform : grandchild.Transform;

        // The copy is hung inside the very hierarchy being copied. If the copying followed
        // children as they stand after that, it would meet the copy itself and copy it again.
        var copy = world.Instantiate(root, into);

        Assert.Same(into, copy.Transform.Parent);
        Assert.Equal(new[] { "slot" }, copy.Transform.children.Select(c => c.GameObject.Name));
        var copiedSlot = copy.Transform.children[0];
        Assert.Equal(new[] { "hook" }, copiedSlot.children.Select(c => c.GameObject.Name));
        // For depth 2 this is the copy of the object that received the copy, and it must still be
        // empty.
        Assert.Empty(copiedSlot.children[0].children);
        Assert.Same(copiedSlot.children[0], copy.GetComponent<Rig>()!.Hand);
        // The original gained the copy and nothing else.
        Assert.Equal(depth == 0 ? 2 : 1, root.Transform.children.Count);
    }
}
