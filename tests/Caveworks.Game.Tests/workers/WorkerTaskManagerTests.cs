/*
 * Checks how WorkerTaskManager shares out jobs among hired workers: the rotation over standing
 * factories, rest and retry when nothing can be fetched, selling of leftovers, and delivery to the
 * right factory. TaskLevel starts the third level with chosen factories; a test then hires
 * workers, adds stores or factories, steps the host and reads WorkingType, CurrentState and the
 * task components on the manager's object. Managers, the player's profile and the completion and
 * delivery events are static, so one level at a time is used, and it is disposed when its test
 * ends.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.workers;

/// <summary>
/// The third level's scene with the factory slots of the test's choice built, no owned workers (the test hires
/// them when it needs them), and meat containers put down where the test wants them.
/// </summary>
internal sealed class TaskLevel : IDisposable
{
    public GameplayWorld Game { get; }
    public GameplaySceneParts Parts { get; }
    /// <summary>
    /// Looked up through the static instance on each use, so it means the manager of the level now
    /// running.
    /// </summary>
    public WorkerTaskManager Tasks => WorkerTaskManager.Instance!;
    public WorkerManager Workers => Parts.Workers;

    /// <summary>
    /// The order matters: the factory levels must be in the store before BuildScene, which builds
    /// the slots from what is saved. Slots are saved by ID, not by type, so the template is loaded
    /// first to find the IDs belonging to the requested types. With no arguments the level has no
    /// factory standing.
    /// </summary>
    public TaskLevel(params FactoryType[] built)
    {
        Game = new GameplayWorld(new UserData { Level = 3, PlayNumber = 1, WorkerLevel = 0 });
        var template = GameplayLevel.LoadTemplate(Game.World, Gameplay.TemplatePath(3));
        foreach (var slot in template.FactorySlots)
            if (Array.IndexOf(built, slot.Data.Type) >= 0)
                Game.Store.SetInt(FactoryController.LevelKeyPrefix + slot.Data.ID, 1);
        Parts = Game.BuildScene();
        Parts.Gameplay.ChangeState(GameStateKey.Playing);
        // The manager's own first pass is a second after the start.
        Game.Host.StepSeconds(1.2);
    }

    /// <summary>
    /// The extra frame lets the manager notice the newcomer, so a caller can read its WorkingType
    /// straight away.
    /// </summary>
    public Worker Hire()
    {
        var w = Workers.CreateWorker();
        Game.Host.Step();
        return w;
    }

    /// <summary>
    /// Raises a factory while the game is running, unlike the constructor, which saves its level
    /// beforehand. This is how tests trigger the manager's reaction to a new building, and the
    /// frame at the end lets that reaction finish before they look.
    /// </summary>
    public void Build(FactoryType type)
    {
        var slot = BaseManager.Instance!.GetFactoryController(type);
        slot.CurrentLevel = 1;
        slot.SetLevel(1);
        Game.Host.Step();
    }

    /// <summary>A plain carcass-like store of <paramref name="amount"/> meat that workers can carve.</summary>
    public ItemContainer Meat(Vector3 at, int amount = 30, ItemType type = ItemType.Meat)
    {
        var world = Game.World;
        // Type and amount are set before this batch closes at the return, so whoever is told of
        // the new store already sees its real contents.
        using var _ = world.Batch();
        var go = world.CreateObject("MeatStore");
        go.Transform.Position = at;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.2f;
        var sensor = go.AddComponent<RangeSensor>();
        // Reaches 0.6 beyond the 1.2 trigger, so a worker is noticed before it stands at the
        // store's centre.
        sensor.Radius = 1.8f;
        sensor.LayerMask = Layers.WORKER_MASK;
        go.AddComponent<WorkerInteractHelper>();
        var container = go.AddComponent<ItemContainer>();
        container.type = type;
        container.Amount = amount;
        container.mCollider = trigger;
        return container;
    }

    /// <summary>
    /// Puts items straight on the stack, with no picking up. The second that follows lets them
    /// settle, but the game runs on meanwhile: a worker with a job may change state before this
    /// returns.
    /// </summary>
    public void Carry(Worker w, ItemType type, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var item = ItemManager.Instance.GetItem(type);
            item.Position = w.Transform.Position;
            w.ItemStack.Add(item);
        }
        Game.Host.StepSeconds(1);
    }

    /// <summary>
    /// Counts from the start of the level, so a test interested in one stretch takes the
    /// difference. A job that is offered and ends at once for lack of anything to fetch is logged
    /// too, which makes this a count of offers rather than of work done.
    /// </summary>
    public int StartLines => Game.LogLines.Lines.Count(l => l.Message.StartsWith(WorkerTaskManager.StartTaskPrefix, StringComparison.Ordinal));

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// Deliveries to any factory raise the same static event, so the handlers below compare the sender
/// with the factory under test. Handlers are taken off again at the end of the test that added
/// them.
/// </summary>
public class WorkerTaskManagerTests
{
    /// <summary>
    /// The rotation test needs the meat job still running after its two-second wait. If it ended
    /// sooner, the worker would be moved on in the rotation and the expected jobs would shift.
    /// </summary>
    private static readonly Vector3 FarMeat = new(-16, 0, -2);

    /// <summary>
    /// Ended tasks stay on the manager's object as components, so they have to be filtered out.
    /// Single also makes this a check: it throws when the worker has no running task or more than
    /// one.
    /// </summary>
    private static WorkerTask Running(TaskLevel level, Worker w) =>
        level.Tasks.GameObject.GetComponents<WorkerTask>().Single(t => t.Enabled && !t.IsComplete && t.Worker == w);

    [Fact]
    public void FactoryJobs_GoRoundInRegistrationOrder_AndALaterWorkerGetsTheNextOne()
    {
        using var level = new TaskLevel(FactoryType.Factory1, FactoryType.Factory2);
        // Without meat the second factory's job would end as soon as it was offered.
        level.Meat(FarMeat);
        level.Game.Host.Step();
        Assert.Equal(new[] { WorkerTaskType.WorkForFactory1, WorkerTaskType.WorkForFactory2 }, level.Tasks.factoryTaskTypes);

        var first = new List<Worker>();
        // Creating all three in one batch presents them to the manager together, which tests that
        // it shares out jobs within a single pass.
        using (level.Game.World.Batch())
            for (int i = 0; i < 3; i++) first.Add(level.Workers.CreateWorker());
        level.Game.Host.Step();
        // Two jobs over three workers wrap round as 1, 2, 1. The place in the list is kept between
        // passes, so the fourth worker, hired later, gets 2 and does not start again at 1.
        Assert.Equal(new[] { WorkerTaskType.WorkForFactory1, WorkerTaskType.WorkForFactory2, WorkerTaskType.WorkForFactory1 },
            first.Select(w => w.WorkingType));
        Assert.Equal(first, level.Workers.GetAIWorkers(_ => true));
        Assert.True(level.Game.Logged("Start Task: WorkForFactory2"));

        level.Game.Host.StepSeconds(2);
        var fourth = level.Hire();
        Assert.Equal(WorkerTaskType.WorkForFactory2, fourth.WorkingType);
        // Every running job has its own task, on the manager's object.
        var live = level.Tasks.GameObject.GetComponents<WorkerTask>().Where(t => t.Enabled && !t.IsComplete).ToList();
        Assert.Equal(4, live.Count);
        // Compared as sets: each worker has a task of its own, but the order of the components
        // does not matter.
        Assert.Equal(first.Append(fourth).ToHashSet(), live.Select(t => t.Worker).ToHashSet());
    }

    [Fact]
    public void WithNoFactoryStanding_HiredWorkersWait_AndTheFirstFactoryBuiltGivesThemItsJob()
    {
        using var level = new TaskLevel();
        var a = level.Hire();
        var b = level.Hire();
        level.Game.Host.StepSeconds(3);
        // The list holds only factories that stand, so there is nothing to offer and not even a
        // start line is logged.
        Assert.Empty(level.Tasks.factoryTaskTypes);
        foreach (var w in new[] { a, b })
        {
            Assert.Equal(WorkerStateKey.Idle, w.CurrentState);
            Assert.Equal(WorkerTaskType.None, w.WorkingType);
        }
        Assert.Equal(0, level.StartLines);

        level.Build(FactoryType.Factory1);
        Assert.Equal(new[] { WorkerTaskType.WorkForFactory1 }, level.Tasks.factoryTaskTypes);
        // With a single entry the rotation returns to it each time, so both waiting workers get
        // the same job.
        Assert.Equal(WorkerTaskType.WorkForFactory1, a.WorkingType);
        Assert.Equal(WorkerTaskType.WorkForFactory1, b.WorkingType);
        Assert.Equal(WorkerStateKey.FindTree, a.CurrentState);

        // A factory built later joins the end of the list; none is ever taken off.
        level.Build(FactoryType.Factory3);
        Assert.Equal(new[] { WorkerTaskType.WorkForFactory1, WorkerTaskType.WorkForFactory3 }, level.Tasks.factoryTaskTypes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnIdleWorkerStillCarrying_SellsAtTheTrader_OrWithoutOneTakesTheNextJobWithItsLoad(bool traderPresent)
    {
        using var level = new TaskLevel();
        var trader = BaseManager.Instance!.Businessman!;
        // Hiding the trader closes the way to sell, which leaves the rotation as the only thing to
        // offer a loaded worker.
        if (!traderPresent) trader.GameObject.SetActive(false);
        var w = level.Hire();
        level.Carry(w, ItemType.Wood, 4);
        Assert.Equal(WorkerTaskType.None, w.WorkingType);
        // Read after the load is on the stack and before the factory goes up, as that is what
        // starts the selling.
        int coins = Profile.Instance.CoinAmout;

        level.Build(FactoryType.Factory1);
        if (!traderPresent)
        {
            Assert.Equal(WorkerTaskType.WorkForFactory1, w.WorkingType);
            Assert.Equal(4, w.ItemStack.Count);
            return;
        }
        // Selling comes before the rotation: although a factory now stands, the loaded worker is
        // sent to the trader first.
        Assert.Equal(WorkerTaskType.SpentItem, w.WorkingType);
        Assert.Equal(WorkerStateKey.MoveToBussinessMan, w.CurrentState);
        Assert.True(level.Game.Host.StepUntil(() => w.WorkingType != WorkerTaskType.SpentItem, 30), "the seller never finished");
        Assert.True(w.ItemStack.IsEmpty);
        level.Game.Host.StepSeconds(1); // the last log is paid as it lands
        Assert.True(Profile.Instance.CoinAmout > coins, "nothing was paid for the logs");
        // Sold out, the worker goes on with the rotation.
        Assert.Equal(WorkerTaskType.WorkForFactory1, w.WorkingType);
    }

    [Fact]
    public void AMeatStoreEmptiedWhileCarved_SendsTheLoadToTheSecondFactory_TheTaskEndsWhenDelivered_ThenTheWorkerRests()
    {
        using var level = new TaskLevel(FactoryType.Factory2);
        var factory = FactoryManager.Instance!.GetLiveFactory(FactoryType.Factory2)!;
        // Only three pieces, so that the carving ends because the store runs dry and not because
        // the stack is full.
        var store = level.Meat(new Vector3(4, 0, -2), amount: 3);
        level.Game.Host.Step();
        int received = 0;
        Action<Factory> got = f => { if (f == factory) received++; };
        Factory.OnFactoryReciveItem += got;
        var completed = new List<WorkerTaskType>();
        // Records each ending in order, so the test can tell the real delivery from the empty
        // offer that follows it.
        Action<WorkerTask> done = t => completed.Add(t.Type);
        WorkerTask.OnTaskComplete += done;

        var w = level.Hire();
        Assert.Equal(WorkerTaskType.WorkForFactory2, w.WorkingType);
        Assert.Equal(WorkerStateKey.MovingToItemContainer, w.CurrentState);
        Assert.Same(store, w.ItemContainer);
        Assert.True(level.Game.Host.StepUntil(() => store.IsEmpty, 60), "the meat was never carved");
        Assert.Equal(3, w.ItemStack.Count);
        // One second is enough only if the emptied store itself sends the worker on; waiting for
        // more meat would fail here.
        Assert.True(level.Game.Host.StepUntil(() => w.CurrentState == WorkerStateKey.SpendItemToFactory, 1), "the load was not taken to the factory");
        Assert.True(level.Game.Host.StepUntil(() => completed.Count > 0, 30), "the task never ended");
        Assert.True(w.ItemStack.IsEmpty);
        Assert.Equal(WorkerTaskType.WorkForFactory2, completed[0]);
        level.Game.Host.StepSeconds(1); // the last pieces are still in the air
        Assert.Equal(3, received);
        // Then offered the only job once more, which ends at once with nothing to fetch, and no more till the retry.
        Assert.Equal(2, completed.Count);

        // The only job has nothing left to fetch: offered once, the worker rests instead of going round for ever.
        Assert.Equal(WorkerStateKey.Idle, w.CurrentState);
        Assert.Equal(WorkerTaskType.None, w.WorkingType);
        // Resting points at nothing: the store filling up again must not pull the worker back without a task.
        Assert.Null(w.ItemContainer);
        Assert.Null(w.SpentFactory);
        store.Reset();
        // Has to stay short of the manager's next retry, at which a refilled store would properly
        // be taken up as a job again.
        level.Game.Host.StepSeconds(0.5);
        Assert.Equal(WorkerStateKey.Idle, w.CurrentState);
        Factory.OnFactoryReciveItem -= got;
        WorkerTask.OnTaskComplete -= done;
    }

    [Fact]
    public void ANewMeatStore_WhileTheSecondFactoryStands_StartsAPassAtOnce_OtherStoresWaitForTheRetry()
    {
        using var level = new TaskLevel(FactoryType.Factory2);
        var w = level.Hire();
        level.Game.Host.StepSeconds(0.5);
        Assert.Equal(WorkerTaskType.None, w.WorkingType);

        // No frame is stepped between putting the store down and the check, so a pass started by
        // it would already show. Stone must not start one, even though a factory stands.
        level.Meat(new Vector3(4, 0, -2), type: ItemType.Stone);
        Assert.Equal(WorkerTaskType.None, w.WorkingType);
        // Again no step: the job has to be given while the store is being created, not at the next
        // retry.
        var meat = level.Meat(new Vector3(-4, 0, -2));
        Assert.Equal(WorkerTaskType.WorkForFactory2, w.WorkingType);
        Assert.Same(meat, w.ItemContainer);
    }

    [Fact]
    public void WhenNoListedJobCanStart_EachWorkerIsOfferedTheListOncePerRetry_NotWithoutEnd()
    {
        using var level = new TaskLevel(FactoryType.Factory2, FactoryType.Factory3);
        // No meat anywhere and every stone mine run dry: neither job can start.
        foreach (var mine in BaseManager.Instance!.StoneContainers) mine.CurrentItemNumber = 0;
        var a = level.Hire();
        var b = level.Hire();
        level.Game.Host.StepSeconds(0.5);
        // Taken after hiring and settling, because the first offers to the new workers are logged
        // as well.
        int before = level.StartLines;
        float retry = level.Tasks.retryDelay;
        level.Game.Host.StepSeconds(retry * 5);
        // Five rounds would give 2 × 2 × 5 = 20 offers. The bounds of 16 and 24 leave one round
        // either way, since the measured stretch need not begin exactly on a retry. Offering
        // without pause would go far over the upper one.
        int offers = level.StartLines - before;
        // Two workers, two jobs each per round, about five rounds.
        Assert.InRange(offers, 2 * 2 * 4, 2 * 2 * 6);
        foreach (var w in new[] { a, b })
        {
            Assert.Equal(WorkerStateKey.Idle, w.CurrentState);
            Assert.Equal(WorkerTaskType.None, w.WorkingType);
        }

        // A mine that fills up again is found at the next retry.
        var mineBack = BaseManager.Instance.StoneContainers[0];
        // Refilling starts no pass by itself, so the wait below is one full delay and a little
        // more.
        mineBack.CurrentItemNumber = mineBack.Amount;
        level.Game.Host.StepSeconds(retry + 0.1);
        // The second factory's job comes earlier in the list but still has no meat, so the worker
        // passes over it to the stone job.
        Assert.Equal(WorkerTaskType.WorkForFactory3, a.WorkingType);
        Assert.Same(mineBack, a.ItemContainer);
    }

    [Fact]
    public void BuildingATaskOfNoKind_IsRefusedWithItsName()
    {
        using var level = new TaskLevel(FactoryType.Factory1);
        var w = level.Hire();
        // None marks a worker without a job and has no task to build. The message is compared
        // exactly, spacing included.
        var e = Assert.Throws<InvalidOperationException>(() => level.Tasks.Build(w, WorkerTaskType.None));
        Assert.Equal("Can't build worker for type  :None", e.Message);
        // Selling is never listed in factoryTaskTypes, yet it is built through the same method.
        Assert.IsType<WTaskSpentItem>(level.Tasks.Build(w, WorkerTaskType.SpentItem));
    }

    [Fact]
    public void AHiredWorker_ChopsCarriesAndDeliversWoodToTheFirstFactory_WithNoPlayerInput()
    {
        using var level = new TaskLevel(FactoryType.Factory1);
        var factory = FactoryManager.Instance!.GetLiveFactory(FactoryType.Factory1)!;
        int received = 0;
        Action<Factory> got = f => { if (f == factory) received++; };
        Factory.OnFactoryReciveItem += got;
        WorkerTask? finished = null;
        // Keeps the first task to end; later ones must not replace it, since its type is checked
        // below.
        Action<WorkerTask> done = t => finished ??= t;
        WorkerTask.OnTaskComplete += done;

        var w = level.Hire();
        var seen = new HashSet<WorkerStateKey>();
        // The condition is evaluated as the host steps, so it doubles as a recorder of the states
        // the worker passes through, which are also printed if the cycle never ends.
        bool ok = level.Game.Host.StepUntil(() =>
        {
            seen.Add(w.CurrentState);
            return finished != null;
        }, 120);
        Assert.True(ok, $"no wood cycle ended; states seen: {string.Join(", ", seen)}");
        Assert.Equal(WorkerTaskType.WorkForFactory1, finished!.Type);
        // The first set is the required part: the worker must have been in these three states, and
        // others in between are allowed.
        Assert.Superset(new HashSet<WorkerStateKey> { WorkerStateKey.FindTree, WorkerStateKey.CutTree, WorkerStateKey.SpendItemToFactory }, seen);
        Assert.True(received > 0, "the factory got no wood");
        // Either all the wood went in, or the factory filled up and the rest is carried on to the trader.
        Assert.True(w.ItemStack.GetItemCount(ItemType.Wood) == 0 || factory.IsMaxInput);
        Assert.NotEqual(WorkerTaskType.None, w.WorkingType);
        Factory.OnFactoryReciveItem -= got;
        WorkerTask.OnTaskComplete -= done;
    }

    [Fact]
    public void AWorkerGivenAJobWithAFullStack_DeliversWhatFitsAtOnce_InsteadOfWaitingForTheStackToChange()
    {
        using var level = new TaskLevel();
        // With the trader there the full load would be sold first and the factory job would not be
        // given yet.
        BaseManager.Instance!.Businessman!.GameObject.SetActive(false);
        var w = level.Hire();
        level.Carry(w, ItemType.Wood, GameSetting.Instance.WokerStack);
        Assert.True(w.ItemStack.IsFull);
        // Built only now, so that the job arrives when the stack is already full. No later change
        // of the stack will come to set the delivery off, so the task must look at the load as it
        // starts.
        level.Build(FactoryType.Factory1);
        var factory = FactoryManager.Instance!.GetLiveFactory(FactoryType.Factory1)!;
        Assert.Equal(WorkerTaskType.WorkForFactory1, w.WorkingType);
        Assert.Equal(WorkerStateKey.SpendItemToFactory, w.CurrentState);
        Assert.True(level.Game.Host.StepUntil(() => factory.InputItemCount > 0, 20), "the full load never reached the factory");
    }

    [Fact]
    public void AMineRunDryWhileWorked_SendsTheStonesToTheThirdFactory_NotToAFactoryOfAnEarlierJob()
    {
        using var level = new TaskLevel(FactoryType.Factory1, FactoryType.Factory3);
        var third = FactoryManager.Instance!.GetLiveFactory(FactoryType.Factory3)!;
        // Two stones in each mine make it run dry under the worker's hands, which is what sends
        // the load off.
        foreach (var mine in BaseManager.Instance!.StoneContainers) mine.CurrentItemNumber = 2;
        int received = 0;
        Action<Factory> got = f => { if (f == third) received++; };
        Factory.OnFactoryReciveItem += got;
        // Hiring order decides the jobs: the first worker gets wood for Factory1 and the second
        // gets stone for Factory3.
        var a = level.Hire();
        var w = level.Hire();
        Assert.Equal(WorkerTaskType.WorkForFactory3, w.WorkingType);
        // Round again: the wood worker keeps wood; the miner, left pointing at the first factory by an earlier
        // errand, is given the stone job anew.
        Running(level, a).CompleteTask();
        // After two hires the rotation is back at its first entry, so ending this worker's task
        // first returns it to wood and leaves stone next in line for the other. Ending them the
        // other way round would swap the jobs.
        Assert.Equal(WorkerTaskType.WorkForFactory1, a.WorkingType);
        // Plants a wrong destination on purpose; the new stone task has to overwrite it, or the
        // stones would go to the first factory.
        w.SpentFactory = FactoryManager.Instance.GetLiveFactory(FactoryType.Factory1);
        Running(level, w).CompleteTask();
        Assert.Equal(WorkerTaskType.WorkForFactory3, w.WorkingType);
        Assert.Same(third, w.SpentFactory);
        Assert.True(level.Game.Host.StepUntil(() => received >= 2, 60), $"the stones never reached the third factory ({received})");
        Factory.OnFactoryReciveItem -= got;
    }

    [Fact]
    public void ATaskHandedStraightOnToTheSameKindOfJob_StillSeesItsNewStackFill()
    {
        using var level = new TaskLevel(FactoryType.Factory1);
        BaseManager.Instance!.Businessman!.GameObject.SetActive(false);
        var w = level.Hire();
        var first = Running(level, w);
        // Ending hands the worker the only job again at once, inside the ending call.
        first.CompleteTask();
        // The first task has ended by now, so Single finds only its successor.
        var second = Running(level, w);
        Assert.NotSame(first, second); // the ended one is kept for reuse only once its ending call is over
        Assert.False(first.Enabled);
        Assert.Equal(WorkerTaskType.WorkForFactory1, w.WorkingType);
        Assert.Equal(WorkerStateKey.FindTree, w.CurrentState);

        // Fills the stack to its limit. The change has to reach the second task, which moves to
        // DropItem; if the ending of the first had also cut off its successor, the worker would
        // stay at the trees.
        level.Carry(w, ItemType.Wood, GameSetting.Instance.WokerStack);
        Assert.Equal(WTaskFactory.State.DropItem, ((WTaskFactory)second).currentState);
        Assert.Equal(WorkerStateKey.SpendItemToFactory, w.CurrentState);
    }
}
