using System.Numerics;

namespace Caveworks.Game.Tests.production;

public class FactoryTests
{
    private static Dictionary<string, object> Saved(int inputs, int outputs) => new()
    {
        ["Factory1inputSavedNumber"] = inputs,
        ["Factory1outputSaveNumber"] = outputs,
    };

    [Fact]
    public void Production_StartsOneProductPerInterval_FromOneSecondAfterTheStart_UntilTheOutputIsFull()
    {
        using var f = new ProductionFixture(Saved(8, 0));
        var factory = f.Built(ProductionFixture.Slot(makeOne: 1.5f, inputMax: 8, outputMax: 5));
        var ticks = new List<(double Time, bool Working)>();
        f.W.Step();
        double start = f.World.Time.Time;
        factory.OnWorkingEvent += on => ticks.Add((f.World.Time.Time - start, on));

        f.Seconds(0.9);
        Assert.False(factory.IsRunning);
        f.Seconds(11.5);

        var started = ticks.Where(t => t.Working).Select(t => t.Time).ToArray();
        Assert.Equal(5, started.Length);
        // 1 s of start-up, then one interval before the first product, then one per interval.
        Assert.InRange(started[0], 2.5 - 0.02, 2.5 + 0.05);
        for (int i = 1; i < started.Length; i++) Assert.InRange(started[i] - started[i - 1], 1.5 - 0.02, 1.5 + 0.05);
        Assert.Contains(ticks, t => !t.Working && t.Time > started[^1]);
        Assert.Equal(5, factory.outputItemCount);
        Assert.Equal(3, factory.InputItemCount);
        Assert.True(factory.maxLabel!.ActiveSelf);

        // Collecting one product makes room: the label goes and the next tick starts a product.
        Assert.NotNull(factory.GetOutputItem());
        Assert.False(factory.maxLabel.ActiveSelf);
        ticks.Clear();
        f.Seconds(1.6);
        Assert.Contains(ticks, t => t.Working);
    }

    [Theory]
    [InlineData(true, 2.2)]   // the path's 0.6 s jump and 0.3 s ride, 1 s in the machine, the product's 0.3 s slide
    [InlineData(false, 1.3)]  // no path: straight into the machine
    public void OneItemsWay_ThroughThePathTheMachineAndTheSlide_TakesTheSumOfItsSteps(bool withPath, double seconds)
    {
        using var f = new ProductionFixture(Saved(1, 0));
        var factory = f.Built(ProductionFixture.Slot(makeOne: 0.5f, inputMax: 8, outputMax: 5));
        if (!withPath) factory.itemMoveSequence = null;
        double started = -1, landed = -1;
        factory.OnWorkingEvent += on => { if (on && started < 0) started = f.World.Time.Time; };
        Factory.OnFactoryoutItem += _ => landed = f.World.Time.Time;
        f.Seconds(6);

        Assert.True(started > 0 && landed > 0, "no product was made");
        Assert.InRange(landed - started, seconds - 0.02, seconds + 0.05);
        Assert.Equal(1, factory.outputItemCount);
        Assert.Equal(0, factory.InputItemCount);
        Assert.Equal(0, factory.BakingItemCount);
    }

    [Fact]
    public void ItemsInProcess_CountAgainstTheOutputCapacity()
    {
        using var f = new ProductionFixture(Saved(4, 3));
        var factory = f.Built(ProductionFixture.Slot(makeOne: 0.2f, inputMax: 8, outputMax: 5));
        f.W.Step();
        // Start-up plus two ticks: two products are on their way, none landed yet (each takes about 2 s).
        f.Seconds(1.45);
        Assert.Equal(2, factory.BakingItemCount);
        Assert.Equal(3, factory.outputItemCount);
        bool startedMore = false;
        factory.OnWorkingEvent += on => startedMore |= on;
        f.Seconds(0.5);
        Assert.False(startedMore);
        Assert.Equal(2, factory.InputItemCount);
    }

    [Theory]
    // carried wood, carried stone, input capacity → stored, left on the stack
    [InlineData(3, 0, 2, 2, 1)]
    [InlineData(2, 0, 8, 2, 0)]
    [InlineData(0, 3, 8, 0, 3)]
    public void Delivery_TakesMatchingItems_NeverMoreThanTheFreeRoom(int wood, int stone, int capacity, int stored, int left)
    {
        using var f = new ProductionFixture();
        var factory = f.Built(ProductionFixture.Slot(makeOne: 100f, inputMax: capacity));
        var worker = f.Carrier(player: true, max: 10, (ItemType.Wood, wood), (ItemType.Stone, stone));
        int received = 0;
        Factory.OnFactoryReciveItem += fac => received += fac == factory ? 1 : 0;
        f.Seconds(1.2);
        ProductionFixture.Teleport(worker, ProductionFixture.InputZone(factory));
        f.Seconds(2.5);

        Assert.Equal(stored, factory.InputItemCount);
        Assert.Equal(stored, received);
        Assert.Equal(left, worker.ItemStack.Count);
        Assert.Equal(0, factory.jumpingCount);
        Assert.Equal(stored + "/" + capacity, factory.inputFactoryPopup!.DisplayedText);
    }

    [Theory]
    // who stands in the output area → products received in 1.6 s (one each 0.5 s, rounded up to a frame)
    [InlineData(false, false, WorkerStateKey.Idle, 3)]
    [InlineData(true, false, WorkerStateKey.Idle, 3)]
    [InlineData(true, true, WorkerStateKey.Idle, 0)]
    [InlineData(false, false, WorkerStateKey.SpentItem, 0)]
    public void HandOut_GivesAnIdleAgentOneProductEveryTakeTime(bool player, bool steering, WorkerStateKey state, int expected)
    {
        using var f = new ProductionFixture(Saved(0, 5));
        var factory = f.Built(ProductionFixture.Slot());
        var worker = f.Carrier(player, max: 10);
        ProductionFixture.Teleport(worker, ProductionFixture.OutputArea(factory));
        if (state != WorkerStateKey.Idle) worker.ChangeState(state);
        f.W.Step(2);
        if (steering)
        {
            // Hold the stick but pin the walker in place: only the touching matters here.
            f.W.Steer(true);
            worker.Movement.Agent.Speed = 0f;
        }
        Assert.True(f.W.Host.StepUntil(() => factory.IsRunning, 3));
        f.Seconds(1.6);
        Assert.Equal(expected, worker.ItemStack.Count);
        Assert.Equal(5 - expected, factory.outputItemCount);
    }

    [Theory]
    // saved input, saved output → loaded input, loaded output, error lines
    [InlineData(3, 2, 3, 2, 0)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(-4, 2, 0, 2, 1)]
    [InlineData(7, 6, 7, 6, 0)] // above the capacity: loaded in full, production waits
    public void SavedCounts_ComeBackAfterARestart_AndUnreadableOnesGiveEmptyStores(int savedIn, int savedOut, int input, int output, int errors)
    {
        var saved = Saved(savedIn, savedOut);
        saved["Player_ItemStack"] = "[1,1]";
        using var f = new ProductionFixture(saved);
        var factory = f.Built(ProductionFixture.Slot(makeOne: 100f, inputMax: 5, outputMax: 5));
        f.W.Step(2);
        Assert.Equal(input, factory.InputItemCount);
        Assert.Equal(output, factory.outputItemCount);
        Assert.Equal(errors, f.LogLines.Errors.Count());
        if (errors > 0) Assert.Contains("Factory1inputSavedNumber", f.LogLines.Errors.Single());
        Assert.Equal("[1,1]", f.Store.GetString("Player_ItemStack"));
        // Loaded items stand in their slots at once.
        var slot0 = factory.inputPattern!.Transform.GetChild(0).Position;
        if (input > 0) Assert.True(Vector3.Distance(factory.inputPattern.items[0].Position, slot0) < 1e-3f);

        // Quitting saves the stores as they are; items in process are not counted.
        factory.GameObject.SetActive(false);
        Assert.Equal(input, f.Store.GetInt("Factory1inputSavedNumber"));
        Assert.Equal(output, f.Store.GetInt("Factory1outputSaveNumber"));
    }

    [Fact]
    public void WorkingLook_RunsExactlyWhileTicksStartProducts()
    {
        using var f = new ProductionFixture(Saved(1, 0));
        var factory = f.Built(ProductionFixture.Slot(makeOne: 0.5f));
        var effect = factory.GetComponent<FactoryEffect>()!;
        f.W.Step();
        Assert.False(effect.loopSound!.ActiveSelf);
        Assert.False(effect.animator!.Enabled);
        f.Seconds(1.55);
        Assert.True(effect.loopSound.ActiveSelf);
        Assert.True(effect.animator.Enabled);
        // Nothing left to work: the next tick stops the machine.
        f.Seconds(0.6);
        Assert.False(effect.loopSound.ActiveSelf);
        Assert.False(effect.animator.Enabled);
    }
}
