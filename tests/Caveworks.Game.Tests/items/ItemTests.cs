/*
 * Checks the life of a single item outside a stack: dropping and becoming pickable, the timer that
 * makes it sink and return to its pool, being taken, and the manager's handling of pools. Each
 * test builds an ItemWorld, gets items from the manager's pools and steps simulated time past the
 * moments that matter. Most use no ground, so an item whose physics is off stays where it was put
 * and a change in its height comes from sinking alone.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.items;

public class ItemTests
{
    /// <summary>
    /// The same drop is run over three floor layers. The height check holds in every case, so the
    /// item has come to rest on the slab and only the layer decides whether it can be picked. A
    /// pickable item also turns kinematic, which takes it out of the physics simulation.
    /// </summary>
    [Theory]
    [InlineData(Layers.GROUND, true)]
    [InlineData(Layers.DEFAULT, false)]
    [InlineData(Layers.FACTORY, false)]
    public void DroppedItem_BecomesPickableStillAndSpinning_OnlyOnTheGroundLayer(int floorLayer, bool pickable)
    {
        using var w = new ItemWorld(ground: false);
        w.Slab("Floor", floorLayer, Vector3.Zero);
        var item = w.Spawn(ItemType.Wood, new Vector3(0, 2, 0));
        item.EnableCollision();
        Assert.False(item.CanPick);

        w.Host.StepSeconds(2);
        Assert.Equal(pickable, item.CanPick);
        Assert.Equal(pickable, item.Rib!.IsKinematic);
        Assert.InRange(item.Position.Y, -0.1f, 1f);
        if (!pickable) return;

        // Lying still, it turns a full circle about the vertical every 5 s.
        var rest = item.Position;
        // Only the horizontal direction is compared. Half of the 5 s turn gives 180 degrees, the
        // largest angle between two directions, so the first range ends there; the second half
        // brings it back to about 0.
        var facing = Mathx.Flat(item.Transform.Right);
        w.Host.StepSeconds(2.5);
        Assert.True(Vector3.Distance(rest, item.Position) < 1e-3f);
        Assert.InRange(Mathx.Angle(facing, Mathx.Flat(item.Transform.Right)), 170f, 180f);
        w.Host.StepSeconds(2.5);
        Assert.InRange(Mathx.Angle(facing, Mathx.Flat(item.Transform.Right)), 0f, 5f);
    }

    [Fact]
    public void SpawnedItem_NeverTouchingTheGround_IsNeverPickable_AndReportsEachSpawn()
    {
        using var w = new ItemWorld(ground: false);
        var item = w.Spawn(ItemType.Stone, new Vector3(0, 5, 0));
        int inits = 0;
        // The listener is attached after the first spawn, so the single call counted below comes
        // from the second one. It survives the stay in the pool because the same object is handed
        // out again.
        item.OnInit += () => inits++;
        item.EnableCollision();
        w.Host.StepSeconds(3);
        Assert.False(item.CanPick);
        Assert.True(item.Position.Y < -10f);

        w.Manager.DeSpawn(item);
        Assert.True(w.InPool(item));
        Assert.Same(item, w.Manager.GetItem(ItemType.Stone));
        Assert.Equal(1, inits);
        Assert.False(item.CanPick);
    }

    /// <summary>
    /// Disabling collision at 9.9 s cancels the timer, while at 10 s the sinking has begun. The
    /// cancelled case is watched until 16.4 s, well past the 13 s at which the item would have been
    /// gone.
    /// </summary>
    [Theory]
    [InlineData(9.9, false)]
    [InlineData(10.0, true)]
    public void DisappearTimer_SinksThreeUnitsOverThreeSeconds_AfterTenUntouchedSeconds(double pickUpAt, bool sinks)
    {
        using var w = new ItemWorld(ground: false);
        var item = w.Spawn(ItemType.Meat, new Vector3(1, 0.2f, 1));
        item.StartDisappear();
        w.Host.StepSeconds(pickUpAt);
        if (!sinks) item.DisableCollision();

        w.Host.StepSeconds(1.5);
        if (!sinks)
        {
            w.Host.StepSeconds(5);
            Assert.Equal(0.2f, item.Position.Y, 3);
            Assert.True(item.GameObject.ActiveSelf);
            return;
        }
        // Halfway through the 3 s the item is somewhere between 0.2 and -2.8; the wide range
        // leaves the exact course of the movement open.
        Assert.InRange(item.Position.Y, -2.6f, -0.4f);
        Assert.True(item.GameObject.ActiveSelf);
        // Two extra steps allow for the timer and the sinking ending on step boundaries. The final
        // height is 0.2 - 3 = -2.8, still readable after the return to the pool.
        w.Host.StepSeconds(1.5 + 2.0 / 60);
        Assert.True(w.InPool(item));
        Assert.Equal(-2.8f, item.Position.Y, 3);
    }

    /// <summary>
    /// Starting again replaces the running timer and does not add a second one. At 17.9 s the item
    /// is still at height 1, though the first timer would have had it sunk by 13 s; the new one is
    /// due at 18 s, so at 18.9 s it is sinking.
    /// </summary>
    [Fact]
    public void RestartingTheDisappearTimer_AtEightSeconds_DelaysTheSinkingToTenSecondsAfterTheRestart()
    {
        using var w = new ItemWorld(ground: false);
        var item = w.Spawn(ItemType.Gem, new Vector3(0, 1, 0));
        item.StartDisappear();
        w.Host.StepSeconds(8);
        item.StartDisappear();
        w.Host.StepSeconds(9.9);
        Assert.Equal(1f, item.Position.Y, 3);
        w.Host.StepSeconds(1);
        Assert.True(item.Position.Y < 0.9f);
    }

    /// <summary>
    /// The second is due to sink from 12 to 15 s and the third from 14 to 17 s; the first is taken
    /// at 4 s and must never sink. A mix-up of reused timers would show as an item sinking at
    /// another's time or not at all.
    /// </summary>
    [Fact]
    public void DisappearTimersOfSeveralItems_RunEachOnItsOwnClock_ThoughTheyReuseTimerObjects()
    {
        using var w = new ItemWorld(ground: false);
        var first = w.Spawn(ItemType.Wood, new Vector3(0, 1, 0));
        var second = w.Spawn(ItemType.Wood, new Vector3(2, 1, 0));
        var third = w.Spawn(ItemType.Wood, new Vector3(4, 1, 0));
        first.StartDisappear();
        w.Host.StepSeconds(2);
        second.StartDisappear();
        // The first's timer ends at 4 s and is free for the third, which then times from 4 s.
        w.Host.StepSeconds(2);
        first.Taken();
        third.StartDisappear();

        w.Host.StepSeconds(8.5); // 12.5 s: the second sinks, the third not yet
        Assert.Equal(1f, first.Position.Y, 3);
        Assert.True(second.Position.Y < 0.9f);
        Assert.Equal(1f, third.Position.Y, 3);
        w.Host.StepSeconds(3); // 15.5 s: the second is back in its pool, the third sinks
        Assert.True(w.InPool(second));
        Assert.True(third.Position.Y < 0.9f);
        Assert.True(first.GameObject.ActiveSelf);
        w.Host.StepSeconds(2); // 17.5 s: the third is back in its pool too
        Assert.True(w.InPool(third));
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(1f, first.Position.Y, 3);
    }

    [Fact]
    public void TakingAnItem_StopsItsSinking_TurnsTheOutlineOff_AndTellsListeners()
    {
        using var w = new ItemWorld(ground: false);
        var item = w.Spawn(ItemType.Fe, new Vector3(0, 1, 0));
        var glow = item.GetComponent<Outline>()!.outlineRenderens[0];
        int taken = 0;
        item.OnTaken += () => taken++;
        item.SetOutline(true);
        Assert.True(glow.ActiveSelf);
        item.StartDisappear();
        // At 11 s the item has been sinking for 1 s. Taking it freezes it at that height, and the
        // 3 s that follow pass the 13 s mark at which it would have returned to its pool.
        w.Host.StepSeconds(11);
        float sunk = item.Position.Y;
        Assert.True(sunk < 1f);

        item.Taken();
        w.Host.StepSeconds(3);
        Assert.Equal(1, taken);
        Assert.False(glow.ActiveSelf);
        Assert.Equal(sunk, item.Position.Y, 4);
        Assert.True(item.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The item is spawned before its pool is removed, so it outlives the pool. Asking for a new
    /// one then throws, but despawning the old one does nothing and leaves it active.
    /// </summary>
    [Fact]
    public void ItemManager_FailsForATypeWithoutPool_AndLeavesSuchAnItemAloneOnDespawn()
    {
        using var w = new ItemWorld(ground: false);
        var item = w.Spawn(ItemType.Oil, Vector3.Zero);
        w.World.Pools.RemovePool("Oil");
        Assert.Throws<KeyNotFoundException>(() => w.Manager.GetItem(ItemType.Oil));
        w.Manager.DeSpawn(item);
        Assert.True(item.GameObject.ActiveSelf);

        // Handed to a fresh pool, it comes back through it.
        w.Manager.Add(item);
        w.Manager.DeSpawn(item);
        Assert.True(w.InPool(item));
        Assert.Same(item, w.Manager.GetItem(ItemType.Oil));
    }

    [Fact]
    public void HandPlacedItem_HidesAndIsReplacedByAPooledItemWithPhysicsOn()
    {
        using var w = new ItemWorld();
        GameObject marker;
        using (w.World.Batch())
        {
            // The marker is built directly and not drawn from a pool, so it does not add to the
            // pool's spawned count. Its pose and scale are set before ItemClone is attached, ready
            // for the replacement to take over.
            marker = ItemPrefabs.Build(w.World, ItemType.Polyme);
            marker.Transform.SetPositionAndRotation(new Vector3(2, 3, -1), Mathx.Euler(0, 90, 0));
            marker.Transform.LocalScale = new Vector3(1.5f);
            marker.AddComponent<ItemClone>();
        }
        w.Host.Step();
        Assert.False(marker.ActiveSelf);
        var pool = w.World.Pools.GetPool("Polyme");
        Assert.Equal(1, pool.SpawnedCount);
        // The replacement is found as the first child of the pool's root. It has the marker's
        // scale and x position, and since its physics is on it falls from height 3 to the ground
        // and becomes pickable.
        var placed = pool.Root.Transform.GetChild(0).GetComponent<Item>()!;
        Assert.Equal(new Vector3(1.5f), placed.Transform.LocalScale);
        Assert.False(placed.Rib!.IsKinematic);
        Assert.True(w.Host.StepUntil(() => placed.CanPick, 3));
        Assert.InRange(placed.Position.X, 1.9f, 2.1f);
    }
}
