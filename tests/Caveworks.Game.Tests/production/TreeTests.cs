/*
 * Tests how trees lose pieces, drop logs and grow back. The constructor prepares a world with
 * settings, sounds, effects, item pools, an ItemManager and a ground collider. MakeTree then
 * builds a one-tree level through LevelBuilder. The tests hit the tree with TakeDamage, measure
 * results with LooseLogs and SoundsPlayed, and step time past the thirty-second regrowth. One-off
 * trees, which stay gone and cause a navigation update, are covered as well.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Production;

public sealed class TreeTests : IDisposable
{
    private readonly HeadlessHost host;
    private World World => host.World;

    public TreeTests()
    {
        host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        GameSetting.Instance = GameSetting.FromJson("""{ "itemStackSettings": [ { "Type": "Wood", "Scale": 0.8, "Height": 0.3 } ] }""");
        // Makes an exception thrown inside a component hook fail the test instead of passing
        // unnoticed.
        World.ThrowOnHookException = true;
        World.Store = new MemoryKeyValueStore();
        SoundLibrary.Register(World);
        IconLibrary.Register(World);
        EffectLibrary.Register(World);
        ItemPrefabs.CreatePools(World);
        using (World.Batch())
        {
            World.CreateObject("Items").AddComponent<ItemManager>();
            var ground = World.CreateObject("Ground");
            ground.Layer = Layers.GROUND;
            // The box is 1 thick and centred at -0.5, so its top surface lies at height 0, where
            // the tree stands.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        }
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// The number of pieces is also the tree's starting health. One frame is stepped so the tree
    /// has started before a test hits it.
    /// </summary>
    private Tree MakeTree(int pieces, int logs = 3, bool oneOff = false)
    {
        var template = new LevelTemplate { MapRadius = 10, LogsPerPiece = logs };
        template.Trees.Add(new LevelTreePlacement { Position = new Vector3(0, 0, 3), Pieces = pieces, OneOff = oneOff });
        var tree = LevelBuilder.Build(World, template).Trees[0].Tree;
        host.Step();
        return tree;
    }

    /// <summary>
    /// Pooled items stay in the world while inactive, so the active check is what limits the count
    /// to logs actually lying about.
    /// </summary>
    private int LooseLogs() => World.FindObjectsOfType<Item>().Count(i => i.Type == ItemType.Wood && i.GameObject.ActiveInHierarchy);

    /// <summary>
    /// This is a running total, and 0 without a recorder, so tests compare it before and after a
    /// blow.
    /// </summary>
    private int SoundsPlayed() => (int)(World.Audio.Recorder?.TotalPlayed ?? 0);

    [Fact]
    public void Tree_OfThreePieces_FallsTopFirstPerHit_AndStandsAgainThirtySecondsAfterTheLast()
    {
        var tree = MakeTree(3, logs: 4);
        var raised = new List<int>();
        for (int k = 0; k < 3; k++)
        {
            // A copy per iteration is needed: the handlers would otherwise share k and all report
            // 3.
            int piece = k;
            tree.OnHits[k] = () => raised.Add(piece);
        }
        var collider = tree.GetComponent<Collider>()!;

        for (int hit = 0; hit < 3; hit++)
        {
            Assert.True(collider.Enabled);
            tree.TakeDamage(1, tree.Transform);
            // Piece 0 is the first to fall. After the second blow (hit = 1), pieces 0 and 1 are
            // off, piece 2 still stands, and 4 * 2 = 8 logs lie loose.
            for (int k = 0; k < 3; k++) Assert.Equal(k > hit, tree.bodies[k].ActiveSelf);
            Assert.Equal(4 * (hit + 1), LooseLogs());
            host.Step();
        }
        Assert.Equal(new[] { 0, 1, 2 }, raised);
        Assert.True(tree.IsDead);
        Assert.False(collider.Enabled);

        // 29.5 seconds is just short of the regrowth and the further 1.2 is just past it, which
        // pins the delay near thirty seconds.
        host.StepSeconds(29.5);
        Assert.True(tree.IsDead);
        host.StepSeconds(1.2);
        Assert.False(tree.IsDead);
        Assert.Equal(3, tree.Health);
        Assert.All(tree.bodies, b => Assert.True(b.ActiveSelf));
        Assert.True(collider.Enabled);
        Assert.InRange(tree.Transform.LocalScale.X, 1f, Tree.MAX_SCALE);
    }

    [Theory]
    [InlineData(2, 1)] // a two-point blow on the last piece takes only that piece
    [InlineData(5, 1)]
    [InlineData(1, 1)]
    public void Blow_NeverKnocksOffMorePiecesThanAreLeft(int damage, int expectedPieces)
    {
        var tree = MakeTree(3);
        tree.TakeDamage(1, tree.Transform);
        tree.TakeDamage(1, tree.Transform);
        // Two pieces have already dropped 6 logs. A blow of 5 on the last one must add 3, not 15.
        int before = LooseLogs();
        tree.TakeDamage(damage, tree.Transform);
        Assert.Equal(3 * expectedPieces, LooseLogs() - before);
        Assert.Equal(0, tree.Health);
        Assert.All(tree.bodies, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void FelledTree_IgnoresHits_NoSoundNoEventNoLogs()
    {
        var tree = MakeTree(3);
        for (int i = 0; i < 3; i++) tree.TakeDamage(1, tree.Transform);
        int sounds = SoundsPlayed(), logs = LooseLogs(), events = 0;
        // The handlers are set after the tree is felled, so events can only count the extra blow.
        for (int k = 0; k < 3; k++) tree.OnHits[k] = () => events++;
        tree.TakeDamage(1, tree.Transform);
        host.Step();
        Assert.Equal(sounds, SoundsPlayed());
        Assert.Equal(logs, LooseLogs());
        Assert.Equal(0, events);
    }

    [Fact]
    public void ZeroDamage_OnAStandingTree_KnocksNothingOff_ButStillSounds()
    {
        var tree = MakeTree(3);
        int sounds = SoundsPlayed();
        tree.TakeDamage(0, tree.Transform);
        host.Step();
        Assert.Equal(3, tree.Health);
        Assert.Equal(0, LooseLogs());
        Assert.Equal(sounds + 1, SoundsPlayed());
    }

    [Fact]
    public void OneOffTree_VanishesAtItsLastPiece_WithOneRebake_AndNeverRegrows()
    {
        BakeNameshMap baker;
        // The baker has to exist before the tree is felled, so that it can receive the rebake
        // request.
        using (World.Batch()) baker = World.CreateObject("Baker").AddComponent<BakeNameshMap>();
        var tree = MakeTree(3, oneOff: true);
        host.StepSeconds(1.2); // requests in the first second are covered by the initial build
        int updates = baker.UpdateCount;
        for (int i = 0; i < 3; i++) tree.TakeDamage(1, tree.Transform);
        Assert.False(tree.GameObject.ActiveSelf);
        host.Step(3);
        // Three blows, but one update: only the disappearance of the tree changes the navigation
        // map.
        Assert.Equal(updates + 1, baker.UpdateCount);
        // Well past the thirty seconds after which an ordinary tree would stand again.
        host.StepSeconds(35);
        Assert.False(tree.GameObject.ActiveSelf);
        Assert.True(tree.IsDead);
    }

    [Fact]
    public void Regrowth_ClearsTheWorkerClaim_AndLeavesTheIceOff()
    {
        var tree = MakeTree(4);
        // The ice is switched on first, so the later checks prove that felling removes it and that
        // regrowth does not bring it back.
        tree.SetActiveIce(true);
        tree.WorkerPicked = true;
        for (int i = 0; i < 4; i++) tree.TakeDamage(1, tree.Transform);
        Assert.All(tree.ices, ice => Assert.False(ice.ActiveSelf));
        host.StepSeconds(31);
        Assert.False(tree.WorkerPicked);
        Assert.All(tree.bodies, b => Assert.True(b.ActiveSelf));
        Assert.All(tree.ices, ice => Assert.False(ice.ActiveSelf));
    }
}
