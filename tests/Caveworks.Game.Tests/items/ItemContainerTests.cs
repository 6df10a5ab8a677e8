/*
 * Checks the life of a mine, from being picked empty to refilling, along with the registry that
 * finds mines and the drop point that takes items away. Mine builds a container with its trigger
 * and, if asked, the four parts that show how full it is; it also makes sure a
 * ContainerItemManager exists. Tests either let a worker mine by stepping the host or call
 * TakeOneItem directly when just the container matters.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.items;

public class ItemContainerTests
{
    /// <summary>
    /// Reads the game's own settings file and overrides just the number of swings per item, so the
    /// other values stay as the game has them.
    /// </summary>
    private static GameSetting Settings(int takeEvery)
    {
        var s = GameSetting.FromJson(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, GameSetting.FileName)));
        s.NumberForTakeAItem = takeEvery;
        return s;
    }

    private static ItemContainer Mine(WorkerFixture f, ItemType type, Vector3 at, int amount = 30, bool parts = false)
    {
        ContainerItemManager manager;
        // The manager is shared: the first mine in a world creates it and later ones find it. It
        // comes before the zone so that a registry is there for the container.
        using (f.World.Batch()) manager = f.World.FindFirstObjectOfType<ContainerItemManager>() ?? f.World.CreateObject("Containers").AddComponent<ContainerItemManager>();
        return f.Zone<ItemContainer>(at, 2f, c =>
        {
            c.type = type;
            c.Amount = amount;
            var trigger = c.GameObject.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            // The container switches this collider off when it is empty and on again once
            // refilled, so it has to be the same trigger that was added above.
            c.mCollider = trigger;
            if (!parts) return;
            var holder = f.World.CreateObject("Holder", c.Transform).Transform;
            c.level1 = f.World.CreateObject("L1", holder);
            c.level2 = f.World.CreateObject("L2", holder);
            c.level3 = f.World.CreateObject("L3", holder);
            c.level4 = f.World.CreateObject("L4", holder);
        });
    }

    /// <summary>
    /// A half-second swing with its hit mark in the middle, at 0.25 s.
    /// </summary>
    private static ClipTransition Swing(string mark, bool loop = true) =>
        new(new AnimationClip("swing", 0.5f, loop).Event(mark, 0.25f), 0f);

    // The caveman's own swing clips play once per blow; mining must swing again all the same.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mining_TakesAnItemEveryThirdSwing_AndNothingWhileThePlayerSteers(bool loopingSwing)
    {
        using var f = new WorkerFixture(Settings(3));
        var mine = Mine(f, ItemType.Fe, new Vector3(0, 0, 1));
        var w = f.Worker(Vector3.Zero, player: true);
        w.GetComponent<WorkerTakeItem>()!.takeStoneTransition = Swing(WorkerTakeItem.MineHitEvent, loopingSwing);
        f.Steer(true, Key.Left); // walking through the zone: 1 unit in 12 frames
        f.Step(12);
        Assert.NotEqual(WorkerStateKey.TakeItem, w.CurrentState);
        Assert.Equal(30, mine.CurrentItemNumber);

        f.Host.Input.ReleaseAll();
        f.Step(8);
        Assert.Equal(WorkerStateKey.TakeItem, w.CurrentState);
        var take = w.GetComponent<WorkerTakeItem>()!;
        // With 3 swings per item, swing 2 still leaves 30, swing 3 leaves 29 and swing 6 leaves
        // 28.
        Assert.True(f.Host.StepUntil(() => take.takeIndex == 2, 3));
        Assert.Equal(30, mine.CurrentItemNumber);
        Assert.True(f.Host.StepUntil(() => take.takeIndex == 3, 1));
        Assert.Equal(29, mine.CurrentItemNumber);
        Assert.True(f.Host.StepUntil(() => take.takeIndex == 6, 2));
        Assert.Equal(28, mine.CurrentItemNumber);
    }

    [Fact]
    public void StoneMine_HidesItsPartsAsItEmpties_AndRefillsAfterTheRestoreTime()
    {
        using var f = new WorkerFixture();
        var mine = Mine(f, ItemType.Stone, new Vector3(20, 0, 20), parts: true);
        var w = f.Worker(Vector3.Zero, player: true);
        f.Step();
        // Room for 100 items keeps the worker's carrying limit from ending the 30 takes early.
        w.ItemStack.SetMax(100);
        var hidden = new List<(int Left, string Part)>();
        for (int i = 0; i < 30; i++)
        {
            mine.TakeOneItem(w);
            // A part is noted the first time it is seen hidden, together with the number of items
            // left at that moment.
            foreach (var part in new[] { mine.level1!, mine.level2!, mine.level3!, mine.level4! })
                if (!part.ActiveSelf && !hidden.Exists(h => h.Part == part.Name)) hidden.Add((mine.CurrentItemNumber, part.Name));
        }
        // Of 30 items, the first three parts go once less than three quarters, half and a quarter
        // are left: 22 < 22.5, 14 < 15, 7 < 7.5. The last one stays until nothing is left.
        Assert.Equal(new[] { (22, "L1"), (14, "L2"), (7, "L3"), (0, "L4") }, hidden);
        Assert.True(mine.IsEmpty);
        Assert.False(mine.mCollider!.Enabled);
        // Taking from an empty mine must leave the count at 0 and not push it below.
        mine.TakeOneItem(w);
        Assert.Equal(0, mine.CurrentItemNumber);

        // The refill comes in two stages. At 30.2 s the parts are showing again but the mine still
        // counts as empty; by 30.6 s the items and the collider are back.
        f.Host.StepSeconds(30.2);
        Assert.True(mine.level1!.ActiveSelf);
        Assert.True(mine.IsEmpty);
        f.Host.StepSeconds(0.4);
        Assert.Equal(30, mine.CurrentItemNumber);
        Assert.True(mine.mCollider.Enabled);
    }


    [Fact]
    public void GemMine_HiddenWhileItWaitsToRefill_RefillsOnceBackInSight()
    {
        using var f = new WorkerFixture();
        var mine = Mine(f, ItemType.Gem, new Vector3(20, 0, 20), amount: 5, parts: true);
        var w = f.Worker(Vector3.Zero, player: true);
        f.Step();
        w.ItemStack.SetMax(100);
        for (int i = 0; i < 5; i++) mine.TakeOneItem(w);
        Assert.True(mine.IsEmpty);

        // Hidden half way through the wait (its slot's rule at work), and long enough for the wait to have ended.
        f.Host.StepSeconds(15);
        // 15 s of waiting have passed, and 40 s hidden bring the total to 55 s, well over the
        // restore time. Being hidden must not refill the mine by itself.
        mine.GameObject.SetActive(false);
        f.Host.StepSeconds(40);
        Assert.True(mine.IsEmpty);
        mine.GameObject.SetActive(true);
        // Showing the mine starts the wait from the beginning: the 15 s from before do not count,
        // so it is still empty after 29 s and full by 30.6 s.
        f.Host.StepSeconds(29);
        Assert.True(mine.IsEmpty);
        f.Host.StepSeconds(1.6);
        Assert.Equal(5, mine.CurrentItemNumber);
        Assert.True(mine.mCollider!.Enabled);
        Assert.True(mine.level4!.ActiveSelf);
    }
    [Theory]
    // distances in list order → index chosen (the nearest; ties keep the first)
    [InlineData(new float[] { 5, 3, 4 }, 1)]
    [InlineData(new float[] { 2, 3, 4 }, 0)]
    [InlineData(new float[] { 4, 4 }, 0)]
    public void FindNearestContainer_ChoosesTheNearest(float[] distances, int expected)
    {
        using var f = new WorkerFixture();
        // The mines share z = 10 with the point searched from, so each x value is exactly the
        // distance.
        var list = distances.Select(d => Mine(f, ItemType.Stone, new Vector3(d, 0, 10))).ToList();
        // The mines get a frame to register before the manager is asked for one.
        f.Step();
        var manager = ContainerItemManager.Instance!;
        Assert.Same(list[expected], manager.FindNearestContainer(new Vector3(0, 0, 10), null));
        // A filter that no container passes gives null and not the nearest mine of another type.
        Assert.Null(manager.FindNearestContainer(new Vector3(0, 0, 10), c => c.Type == ItemType.Gem));
    }

    [Fact]
    public void Registry_ListsEachContainerOnce_AndOffersOnlyNonEmptyOnesOfTheType()
    {
        using var f = new WorkerFixture();
        var added = new List<ItemContainer>();
        ContainerItemManager.OnCotainerAdded += added.Add;
        var stone = Mine(f, ItemType.Stone, new Vector3(10, 0, 0));
        var gem = Mine(f, ItemType.Gem, new Vector3(-10, 0, 0));
        f.Step();
        // Switching the container off takes it out of the registry and switching it on puts it
        // back at the end. The event is therefore heard three times, while the list holds two
        // entries, gem before stone.
        stone.Enabled = false;
        stone.Enabled = true;
        Assert.Equal(new[] { stone, gem, stone }, added); // re-activation registers again
        Assert.Equal(new[] { gem, stone }, ContainerItemManager.Instance!.foods);

        gem.CurrentItemNumber = 0;
        var refList = new List<ItemContainer> { gem };
        // This overload works on the caller's list: the emptied gem mine is put in beforehand and
        // must be taken out. The one without arguments returns the non-empty containers whatever
        // their type.
        ContainerItemManager.Instance.GetAvaribaleConatiners(refList, ItemType.Gem);
        Assert.Empty(refList);
        Assert.Equal(new[] { stone }, ContainerItemManager.Instance.GetAvaribaleConatiners());
    }

    [Fact]
    public void DropPoint_TakesThePlayersItemsOneByOne_TellsItsOwner_AndPoolsThem()
    {
        using var f = new WorkerFixture();
        var w = f.Worker(new Vector3(0, 0, -10), player: true);
        f.Step();
        for (int i = 0; i < 2; i++) f.LooseItem(ItemType.Oil, new Vector3(0.5f * i, 0.2f, -9));
        // Both items must be in the stack before the drop point exists, otherwise it could start
        // taking while the worker is still collecting.
        Assert.True(f.Host.StepUntil(() => w.ItemStack.Items.Count == 2, 2));
        var collected = new List<Item>();
        var counter = f.Zone<SpentFood>(new Vector3(0, 0, -8), 3f, s => s.OnItemCollected = collected.Add);
        f.Host.StepSeconds(1.5);
        Assert.Equal(2, collected.Count);
        Assert.True(w.ItemStack.IsEmpty);
        // An inactive object is the sign that the item has been handed back to its pool.
        Assert.All(collected, i => Assert.False(i.GameObject.ActiveSelf));
    }
}
