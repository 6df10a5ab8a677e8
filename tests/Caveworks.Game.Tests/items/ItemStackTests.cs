/*
 * Checks how an item stack takes items in, arranges them, gives them away, throws them off and
 * saves them. Each test builds its own ItemWorld and a stack, usually loads it through Fill, which
 * steps the host until everything has landed, and then compares contents and event order. An item
 * is first queued, then flying, then landed: Count covers all three states, while Items holds only
 * the landed ones. Flights take simulated time, so the number of steps before an assert matters.
 * Expected heights and scales come from the settings text in ItemWorld, not from the game's own
 * settings.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.items;

public class ItemStackTests
{
    /// <summary>
    /// Away from the origin, so local and world positions differ and mixing them up would make a
    /// layout check fail.
    /// </summary>
    private static readonly Vector3 Back = new(0, 1, 5);

    /// <summary>
    /// Wood has height 0.3 and scale 0.8 in the test settings, so the tenth item lies at 2.7. Item
    /// 10 begins a new column at height 0, 0.6 further back along local z, and item 11 stands on it
    /// at 0.3.
    /// </summary>
    [Fact]
    public void LandedItems_StandInColumnsOfTen_AndEachFurtherColumnStandsBehind()
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Back);
        var types = Enumerable.Repeat(ItemType.Wood, 12).ToArray();
        w.Fill(stack, types);

        for (int i = 0; i < 10; i++)
            Assert.Equal(new Vector3(0, 0.3f * i, 0), stack.Items[i].Transform.LocalPosition, Near);
        Assert.Equal(new Vector3(0, 0, -0.6f), stack.Items[10].Transform.LocalPosition, Near);
        Assert.Equal(new Vector3(0, 0.3f, -0.6f), stack.Items[11].Transform.LocalPosition, Near);
        Assert.All(stack.Items, it => Assert.Equal(new Vector3(0.8f), it.Transform.LocalScale, Near));
        Assert.All(stack.Items, it => Assert.Same(stack.Transform, it.Transform.Parent));
        // saveItems has to mirror the landed types from bottom to top, because the order in the
        // pile is what gets restored.
        Assert.Equal(types, stack.saveItems);
    }

    /// <summary>
    /// An item is raised by its own height, not by that of the item below it, and the bottom one
    /// lies at 0 whatever its type. In the first row Oil (0.45) lies at 0.45 and Fe (0.25) at 0.45
    /// + 0.25 = 0.7; in the second, Wood lies at 0.3 and the upper Oil at 0.3 + 0.45 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(new[] { ItemType.Wood, ItemType.Oil, ItemType.Fe }, new[] { 0f, 0.45f, 0.7f })]
    [InlineData(new[] { ItemType.Oil, ItemType.Wood, ItemType.Oil }, new[] { 0f, 0.3f, 0.75f })]
    public void EachHigherItem_AddsItsOwnTypesHeight(ItemType[] types, float[] heights)
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Back);
        w.Fill(stack, types);
        Assert.Equal(heights, stack.Items.Select(i => i.Transform.LocalPosition.Y).ToArray(), FloatNear);
    }

    [Fact]
    public void Items_FlyInOneAtATime_AtThirtyUnitsASecond_InTheOrderAdded()
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Back);
        var first = w.Spawn(ItemType.Meat, Back + new Vector3(3, 0, 0));
        var second = w.Spawn(ItemType.Stone, Back + new Vector3(0.5f, 0, 0));
        var events = new List<string>();
        stack.OnAmountChanged += () => events.Add("amount");
        stack.OnItemAdded += it => events.Add("added " + it.Type);
        stack.Add(first);
        stack.Add(second);
        // Both items count from the moment they are offered, before either has moved.
        Assert.Equal(2, stack.Count);

        // At 30 units a second a step of 1/60 s covers 0.5, so five steps bring the first item
        // from 3 units to 0.5 and the sixth lands it. The second needs just one step, but gets it
        // only after the first has landed.
        w.Host.Step(5);
        Assert.Empty(stack.Items);
        Assert.Equal(0.5f, Vector3.Distance(first.Position, Back), 3);
        Assert.Equal(0.5f, Vector3.Distance(second.Position, Back), 3);
        w.Host.Step();
        Assert.Equal(new[] { first }, stack.Items);
        // The second waited its turn though it was closer.
        Assert.Equal(0.5f, Vector3.Distance(second.Position, Back), 3);
        w.Host.Step();
        Assert.Equal(new[] { first, second }, stack.Items);
        // Each landing raises the amount notice before the added notice, and nothing is raised
        // when an item is merely queued.
        Assert.Equal(new[] { "amount", "added Meat", "amount", "added Stone" }, events);
    }

    /// <summary>
    /// Covers both ways to offer a duplicate: while the item is still on its way, and after it has
    /// landed. Either would otherwise inflate Count or list the same object twice in the pile.
    /// </summary>
    [Fact]
    public void AddingTheSameItemTwice_QueuesItOnce_AndALandedItemIsNotTakenAgain()
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Back);
        var item = w.Spawn(ItemType.Gem, Back + new Vector3(1, 0, 0));
        stack.Add(item);
        stack.Add(item);
        Assert.Equal(1, stack.Count);
        w.Host.Step(10);
        stack.Add(item);
        w.Host.Step(10);
        Assert.Equal(new[] { item }, stack.Items);
        Assert.Equal(1, stack.Count);
    }

    /// <summary>
    /// A flying item takes up room, so a carrier cannot accept more than the maximum while items
    /// are in the air. The tenth starts 20 units away and covers 0.5 in the single step, so Items
    /// still holds nine when IsFull turns true.
    /// </summary>
    [Fact]
    public void NineLandedAndOneFlying_FillAStackOfTen()
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Back, max: 10);
        w.Fill(stack, Enumerable.Repeat(ItemType.Wood, 9).ToArray());
        Assert.False(stack.IsFull);
        stack.Add(w.Spawn(ItemType.Wood, Back + new Vector3(20, 0, 0)));
        w.Host.Step();
        Assert.Equal(9, stack.Items.Count);
        Assert.True(stack.IsFull);
        Assert.False(stack.IsEmpty);
    }

    /// <summary>
    /// The pile and its save list shrink at the call, but the notices wait until the item reaches
    /// the target. Taking an item by type behaves differently: there the notices come at the call.
    /// </summary>
    [Fact]
    public void SpentTo_JumpsTheTopItemToTheTarget_AndReportsWhenItArrives()
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Back);
        var target = w.World.CreateObject("Target").Transform;
        target.Position = new Vector3(6, 0, -4);
        w.Fill(stack, ItemType.Wood, ItemType.Meat, ItemType.Wood);
        var top = stack.Items[2];
        var events = new List<string>();
        stack.OnAmountChanged += () => events.Add("amount");
        stack.OnSpent += () => events.Add("spent");

        // The distance is recorded inside the callback, since that is the moment of arrival; it
        // becomes the third word of the event text, which is parsed again below.
        stack.SpentTo(target, it => events.Add("arrived " + it.Type + " " + Vector3.Distance(it.Position, target.Position).ToString("0.0")));
        Assert.Equal(2, stack.Items.Count);
        Assert.Equal(new[] { ItemType.Wood, ItemType.Meat }, stack.saveItems);
        Assert.Null(top.Transform.Parent);
        Assert.Empty(events);

        // The jump is still under way after 0.5 s and over by 0.65 s. The callback then runs
        // first, followed by the amount and spent notices.
        w.Host.StepSeconds(0.5);
        Assert.Empty(events);
        w.Host.StepSeconds(0.15);
        Assert.Single(events, e => e.StartsWith("arrived Wood"));
        Assert.True(float.Parse(events[0].Split(' ')[2]) <= 0.9f);
        Assert.Equal(new[] { "amount", "spent" }, events.Skip(1));
    }

    /// <summary>
    /// All three ways of giving an item away must tolerate an empty pile without calling back or
    /// raising a notice. The wait of 1 s outlasts a jump, so a late callback would be caught too.
    /// </summary>
    [Fact]
    public void SpentToFromAnEmptyStack_DoesNothing()
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Back);
        var target = w.World.CreateObject("Target").Transform;
        int calls = 0;
        stack.OnAmountChanged += () => calls++;
        stack.OnSpent += () => calls++;
        stack.SpentTo(target, _ => calls++);
        stack.SpentNoEffect(target, _ => calls++);
        Assert.Null(stack.SpentTo(ItemType.Wood, target, _ => calls++));
        w.Host.StepSeconds(1);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// The pile from the bottom is Meat, Wood, Meat, Fe. Meat is found at 0 and 2, and the upper
    /// one, 2, is taken; Wood is found only at 1, below other items; Stone is missing, which the
    /// row marks with -1.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Stone, -1)]
    [InlineData(ItemType.Meat, 2)]
    [InlineData(ItemType.Wood, 1)]
    public void SpentToByType_TakesTheUpperMatch_OrNothingWhenThereIsNone(ItemType type, int expectedIndex)
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Back);
        var target = w.World.CreateObject("Target").Transform;
        target.Position = new Vector3(-5, 0, 0);
        target.Rotation = Mathx.Euler(0, 90, 0);
        var added = w.Fill(stack, ItemType.Meat, ItemType.Wood, ItemType.Meat, ItemType.Fe);
        var events = new List<string>();
        stack.OnAmountChanged += () => events.Add("amount");
        stack.OnSpent += () => events.Add("spent");
        Item? arrived = null;

        var taken = stack.SpentTo(type, target, it => arrived = it);
        // Without a match the call returns null, raises nothing and leaves the four items in
        // place, so the arrival checks do not apply.
        if (expectedIndex < 0)
        {
            Assert.Null(taken);
            Assert.Empty(events);
            Assert.Equal(4, stack.Items.Count);
            return;
        }
        Assert.Same(added[expectedIndex], taken);
        // Here both notices are raised during the call, while the item is still in flight. The
        // same comparison after the arrival shows that they are not raised a second time.
        Assert.Equal(new[] { "amount", "spent" }, events);
        Assert.Equal(3, stack.Items.Count);
        Assert.Equal(stack.Items.Select(i => i.Type), stack.saveItems);
        // The pile closed the gap at once.
        Assert.Equal(stack.Items.Count - 1, stack.Items.Count(i => i.Transform.LocalPosition.Y > 0.01f));
        Assert.Null(arrived);
        w.Host.StepSeconds(0.7);
        Assert.Same(taken, arrived);
        // On arrival the item has also taken on the target's rotation, which is why the target was
        // turned by 90 degrees.
        Assert.True(Mathx.Angle(taken!.Transform.Rotation, target.Rotation) < 1f);
        Assert.Equal(new[] { "amount", "spent" }, events);
    }

    /// <summary>
    /// No step runs here, so the whole handover happens inside the call: the callback gets the item
    /// first, then the amount notice follows. A null target is accepted, and the item is left
    /// without a parent.
    /// </summary>
    [Fact]
    public void SpentNoEffect_HandsTheTopItemOverAtOnce_WithoutASpentNotice()
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Back);
        var added = w.Fill(stack, ItemType.Wood, ItemType.Oil);
        var events = new List<string>();
        stack.OnAmountChanged += () => events.Add("amount");
        stack.OnSpent += () => events.Add("spent");
        stack.SpentNoEffect(null, it => events.Add("got " + it.Type));
        Assert.Equal(new[] { "got Oil", "amount" }, events);
        Assert.Null(added[1].Transform.Parent);
        Assert.Equal(new[] { ItemType.Wood }, stack.saveItems);
    }

    /// <summary>
    /// Only landed and flying items are thrown off. A queued item has not set out yet, so it stays
    /// queued and lands on the emptied stack afterwards.
    /// </summary>
    [Fact]
    public void BreakAll_ThrowsLandedAndFlyingItemsOff_KeepsTheQueue_AndSavesAnEmptyArray()
    {
        using var w = new ItemWorld();
        var stack = w.Stack(new Vector3(0, 2, 0));
        var landed = w.Fill(stack, ItemType.Wood, ItemType.Stone);
        var flying = w.Spawn(ItemType.Meat, new Vector3(5, 2, 0));
        var queued = w.Spawn(ItemType.Fe, new Vector3(8, 2, 0));
        stack.Add(flying);
        stack.Add(queued);
        // One step sends the Meat on its way and leaves the Fe queued, so all three states exist
        // when the stack breaks.
        w.Host.Step();
        int amount = 0;
        stack.OnAmountChanged += () => amount++;

        stack.BreakAll();
        Assert.Empty(stack.Items);
        // The one left is the queued Fe. Breaking raises no amount notice, so a listener cannot
        // rely on that event to learn of the loss.
        Assert.Equal(1, stack.Count);
        Assert.Equal(0, amount);
        foreach (var it in landed.Append(flying))
        {
            Assert.Null(it.Transform.Parent);
            Assert.False(it.Rib!.IsKinematic);
        }
        w.Host.Step();
        // The items are thrown upwards, and have to come down on the ground slab before they can
        // be picked up; this is why this world is built with ground.
        Assert.All(landed.Append(flying), it => Assert.True(it.Rib!.Velocity.Y > 0.5f));
        Assert.True(w.Host.StepUntil(() => landed.Append(flying).All(i => i.CanPick), 4));

        w.Host.StepUntil(() => stack.Items.Count == 1, 2);
        Assert.Same(queued, stack.Items[0]);
        // The Fe has landed by now, so the stack must be broken again before an empty pile can be
        // saved. The record then becomes an empty array and is not left out.
        stack.BreakAll();
        stack.SaveItems("Player_ItemStack");
        Assert.Equal("[]", w.World.Store.GetString("Player_ItemStack"));
        Assert.True(w.LogLines.Contains("item stack save json: []"));
    }

    /// <summary>
    /// The record is a JSON array of the types' numbers from bottom to top: Wood 1, Polyme 7, Oil
    /// 4, Meat 0. Renumbering ItemType would therefore change what existing records mean.
    /// </summary>
    [Fact]
    public void SavedItems_AreRebuiltInOrder_FromFreshPooledItems()
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Back);
        w.Fill(stack, ItemType.Wood, ItemType.Polyme, ItemType.Oil, ItemType.Meat);
        stack.SaveItems("Player_ItemStack");
        Assert.Equal("[1,7,4,0]", w.World.Store.GetString("Player_ItemStack"));
        Assert.True(w.LogLines.Contains("item stack save json: [1,7,4,0]"));

        // The first stack keeps its four items, so the second has to draw others from the pools.
        var again = w.Stack(new Vector3(-3, 0, 0));
        int events = 0;
        again.OnAmountChanged += () => events++;
        again.OnItemAdded += _ => events++;
        again.LoadItems("Player_ItemStack");
        Assert.True(w.LogLines.Contains("item stack load json: [1,7,4,0]"));
        // Loading places the items at once, without flight or notices, so listeners have to read
        // the contents themselves after a load.
        Assert.Equal(0, events);
        Assert.Equal(new[] { ItemType.Wood, ItemType.Polyme, ItemType.Oil, ItemType.Meat }, again.Items.Select(i => i.Type));
        Assert.Equal(again.Items.Select(i => i.Type), again.saveItems);
        Assert.Equal(new[] { 0f, 0.3f, 0.75f, 1.1f }, again.Items.Select(i => i.Transform.LocalPosition.Y).ToArray(), FloatNear);
        Assert.All(again.Items, i => Assert.Same(again.Transform, i.Transform.Parent));
        // The top item stays at 0.3 + 0.45 + 0.35 = 1.1, so later steps do not move what was
        // loaded.
        w.Host.StepSeconds(1);
        Assert.Equal(1.1f, again.Items[3].Transform.LocalPosition.Y, 3);
        Assert.Equal(2, again.GetItemCount(ItemType.Wood) + again.GetItemCount(ItemType.Oil));
    }

    /// <summary>
    /// An absent record is normal and gives no warning. Text that is not a JSON array costs one
    /// warning as a whole, while in an array each bad entry costs its own: of 2, 9, "x" and 6, the
    /// 9 is no item type and "x" no number, leaving Stone and Gem with two warnings.
    /// </summary>
    [Theory]
    [InlineData(null, new ItemType[0], 0)]
    [InlineData("", new ItemType[0], 0)]
    [InlineData("not json", new ItemType[0], 1)]
    [InlineData("{\"a\":1}", new ItemType[0], 1)]
    [InlineData("[2,9,\"x\",6]", new[] { ItemType.Stone, ItemType.Gem }, 2)]
    public void LoadingAnAbsentOrDamagedRecord_KeepsWhatItCanAndSaysWhatItSkipped(string? stored, ItemType[] expected, int warnings)
    {
        using var w = new ItemWorld(ground: false);
        if (stored != null) w.World.Store.SetString("Player_ItemStack", stored);
        var stack = w.Stack(Back);
        stack.LoadItems("Player_ItemStack");
        Assert.Equal(expected, stack.Items.Select(i => i.Type));
        Assert.Equal(expected, stack.saveItems);
        Assert.Equal(warnings, w.LogLines.Count(LogLevel.Warning));
        Assert.All(w.LogLines.Warnings, l => Assert.Contains("'Player_ItemStack'", l));
    }

    [Fact]
    public void PrintDebug_ListsQueuedLandedAndFlyingItems()
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Back);
        w.Fill(stack, ItemType.Wood);
        stack.PrintDebug();
        Assert.True(w.LogLines.Contains("inside Item : Wood"));
        Assert.True(w.LogLines.Contains("moving item  null: "));
        // Both start 9 units away, so after one step the Gem is still flying and the Fe still
        // waits, which gives the printout one of each.
        stack.Add(w.Spawn(ItemType.Gem, Back + new Vector3(9, 0, 0)));
        stack.Add(w.Spawn(ItemType.Fe, Back + new Vector3(9, 0, 0)));
        w.Host.Step();
        stack.PrintDebug();
        Assert.True(w.LogLines.Contains("queue Item : Fe"));
        Assert.True(w.LogLines.Contains("moving item not null: Gem"));
    }

    /// <summary>
    /// Stack heights are sums of floats, so exact comparison could fail on rounding; differences
    /// below 0.0001 count as equal.
    /// </summary>
    private static readonly IEqualityComparer<Vector3> Near = new VectorNear();
    private static readonly IEqualityComparer<float> FloatNear = new FloatComparer();

    private sealed class VectorNear : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values that compare as equal must share a hash code, and with a tolerance only a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }
}
