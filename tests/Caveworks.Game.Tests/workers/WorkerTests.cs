/*
 * Runs workers through a stepped headless world and checks what they pick up, which target they
 * choose and when they change state. Each test builds its own WorkerFixture, places workers, loose
 * items or targets, advances frames with Step or the host's timed steps, and then reads the
 * worker's state, its stack or the targets' flags. WorkerTests covers pick-up, target choice,
 * steering and the reserving of trees, while WorkerAttackTests follows a spear from the start of
 * the throw to the damage. Where a test changes a stack limit or orders a tree search, it steps
 * the world first and makes the change afterwards.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.workers;

public class WorkerTests
{
    private static int Carried(Worker w) => w.ItemStack.Count;

    [Theory]
    // the player takes every kind; an AI worker only its task's input; without a task nothing
    [InlineData(true, WorkerTaskType.None, 2)]
    [InlineData(false, WorkerTaskType.WorkForFactory2, 1)]
    [InlineData(false, WorkerTaskType.WorkForFactory1, 1)]
    [InlineData(false, WorkerTaskType.None, 0)]
    [InlineData(false, WorkerTaskType.SpentItem, 0)]
    public void PickUp_TakesOnlyWhatTheWorkerCollects(bool player, WorkerTaskType task, int expected)
    {
        using var f = new WorkerFixture();
        var w = f.Worker(Vector3.Zero, player, task);
        f.Step();
        // The first two items lie 3 units out on opposite sides, both within reach, so only their
        // kind decides: the player gets wood and meat for 2, a factory worker one of them for 1.
        f.LooseItem(ItemType.Wood, new Vector3(3, 0.2f, 0));
        f.LooseItem(ItemType.Meat, new Vector3(-3, 0.2f, 0));
        f.LooseItem(ItemType.Meat, new Vector3(9, 0.2f, 0)); // out of the 6-unit reach
        f.Step(2);
        Assert.Equal(expected, Carried(w));
    }

    [Fact]
    public void PickUp_ConsidersAtMostTenItemsAFrame_AndTakesTheRestLater()
    {
        using var f = new WorkerFixture();
        var w = f.Worker(Vector3.Zero, player: true);
        f.Step(2);
        // Room for 20 keeps the stack limit out of play, so stopping at ten on the first frame
        // comes from the per-frame cap.
        w.ItemStack.SetMax(20);
        // The row runs from x = -2.2 to 2.2 at z = 2, so even its ends are just under 3 units away
        // and all twelve are in reach from the start.
        for (int i = 0; i < 12; i++) f.LooseItem(ItemType.Wood, new Vector3(-2.2f + 0.4f * i, 0.2f, 2));
        f.Step();
        Assert.Equal(10, Carried(w));
        f.Step();
        Assert.Equal(12, Carried(w));
    }

    [Fact]
    public void FullStack_RaisesTheNoticeEveryFrame_AndLeavesTheItemsLying()
    {
        using var f = new WorkerFixture();
        var w = f.Worker(Vector3.Zero, player: true);
        f.Step(2);
        w.ItemStack.SetMax(1);
        f.LooseItem(ItemType.Wood, new Vector3(1, 0.2f, 0));
        f.Step();
        int notices = 0;
        // Subscribed after the wood has filled the single slot, so the count covers just the
        // refused stones.
        w.OnStackFullNotify += () => notices++;
        var a = f.LooseItem(ItemType.Stone, new Vector3(2, 0.2f, 0));
        var b = f.LooseItem(ItemType.Stone, new Vector3(0, 0.2f, 2));
        f.Step(3);
        // Two stones refused on each of three frames give 6: the notice is raised per item, not
        // once per frame.
        Assert.Equal(6, notices);
        Assert.True(a.CanPick && b.CanPick);
        Assert.Equal(1, Carried(w));
    }

    [Fact]
    public void IdlePlayer_AttacksTheTree_WhenATreeAndACreatureAreBothInSight()
    {
        using var f = new WorkerFixture();
        // The creature is the nearer one, 1 unit against 2.5, so the tree wins by kind and not by
        // distance.
        var dino = f.Target(new Vector3(1, 0, 0), AttackTargetType.Animal);
        var tree = f.Target(new Vector3(2.5f, 0, 0), AttackTargetType.Tree);
        var w = f.Worker(Vector3.Zero, player: true);
        f.Step(3);
        Assert.Equal(WorkerStateKey.CutTree, w.CurrentState);
        Assert.Same(tree, w.AttackTagert);
        Assert.True(tree.ArrowShown);
        Assert.False(dino.ArrowShown);
    }

    [Fact]
    public void TargetsAtTheSameDistance_TheFirstDetectedIsChosen()
    {
        using var f = new WorkerFixture();
        var w = f.Worker(Vector3.Zero, player: true);
        w.ChangeState(WorkerStateKey.Dead); // keep it from choosing while the sensor fills
        var first = f.Target(new Vector3(2, 0, 0), AttackTargetType.Animal);
        // Stepping between the two creations puts them in the sensor's list in a known order, and
        // that order settles the tie at 2 units.
        f.Step(2);
        var second = f.Target(new Vector3(-2, 0, 0), AttackTargetType.Animal);
        f.Step(2);
        Assert.Equal(new IUnitTarget[] { first, second }, w.animalRaySensor!.DetectedTargets);
        Assert.Same(first, w.GetNearestTarget(w.animalRaySensor.DetectedTargets));
        // No step follows the move, so the list keeps its order and the answer changes through the
        // current distance, 1.5 against 2.
        second.Transform.Position = new Vector3(-1.5f, 0, 0);
        Assert.Same(second, w.GetNearestTarget(w.animalRaySensor.DetectedTargets));
    }

    [Fact]
    public void SteeringPlayer_ShowsTheTargetsArrow_ButStartsNoAttack()
    {
        using var f = new WorkerFixture();
        var tree = f.Target(new Vector3(0, 0, 2.5f), AttackTargetType.Tree);
        var w = f.Worker(Vector3.Zero, player: true);
        f.Steer(true, Key.S); // walking away, still in range for a few frames
        f.Step(3);
        // A standing player would be in CutTree after these three frames; steering holds back the
        // attack but not the arrow.
        Assert.Equal(WorkerStateKey.Idle, w.CurrentState);
        Assert.True(tree.ArrowShown);

        f.Step(60);
        Assert.False(tree.ArrowShown); // out of range: arrow taken back
        Assert.Equal(WorkerStateKey.Idle, w.CurrentState);
    }

    [Fact]
    public void PlayerChopping_DamagesTheTreeEverySwing_AndGoesIdleASecondAfterItFalls()
    {
        using var f = new WorkerFixture();
        var tree = f.Target(new Vector3(2, 0, 0), AttackTargetType.Tree, health: 2);
        var w = f.Worker(Vector3.Zero, player: true);
        f.Step(3);
        Assert.Equal(WorkerStateKey.CutTree, w.CurrentState);
        f.Host.StepSeconds(1.1); // two 0.5 s swings
        Assert.True(tree.IsDead);
        // Felling the tree does not end the state at once; the wait below allows 1.2 s for the
        // second that has to pass.
        Assert.Equal(WorkerStateKey.CutTree, w.CurrentState);
        Assert.True(f.Host.StepUntil(() => w.CurrentState == WorkerStateKey.Idle, 1.2));
        f.Step(10);
        Assert.Equal(WorkerStateKey.Idle, w.CurrentState); // a felled tree is no target
    }

    [Fact]
    public void PlayerSteeringWhileChopping_StopsAtOnce()
    {
        using var f = new WorkerFixture();
        var tree = f.Target(new Vector3(2, 0, 0), AttackTargetType.Tree, health: 5);
        var w = f.Worker(Vector3.Zero, player: true);
        f.Step(3);
        Assert.Equal(WorkerStateKey.CutTree, w.CurrentState);
        f.Steer(true, Key.A);
        f.Step();
        Assert.Equal(WorkerStateKey.Idle, w.CurrentState);
        // Read after the state has already changed, so a later drop could only come from a swing
        // that outlived the stop.
        int health = tree.Health.Health;
        f.Step(60);
        Assert.Equal(health, tree.Health.Health);
    }

    [Fact]
    public void TwoAIWorkers_NeverChooseTheSameTree_NorADamagedOne()
    {
        using var f = new WorkerFixture();
        // The damaged tree is nearest to both workers at about 4 units and must still be passed
        // over. Both are also nearer to the tree at 8 than to the one at -12, so they compete for
        // the same one.
        var trees = f.Trees(3, new Vector3(4, 0, 0), new Vector3(8, 0, 0), new Vector3(-12, 0, 0));
        var (damaged, near, far) = (trees[0], trees[1], trees[2]);
        var a = f.Worker(Vector3.Zero, task: WorkerTaskType.WorkForFactory1, sensorRange: 0.1f);
        var b = f.Worker(new Vector3(0, 0, 1), task: WorkerTaskType.WorkForFactory1, sensorRange: 0.1f);
        f.Step();
        damaged.TakeDamage(1, damaged.Transform);
        a.ChangeState(WorkerStateKey.FindTree);
        b.ChangeState(WorkerStateKey.FindTree);
        f.Step();
        // Trees are marked when chosen, before anyone arrives. That mark is what sends b to the
        // far tree, about 12 units away, although the near one is only about 8 from it.
        Assert.True(near.WorkerPicked && far.WorkerPicked);
        Assert.False(damaged.WorkerPicked);
        Assert.True(f.Host.StepUntil(() => a.CurrentState == WorkerStateKey.CutTree && b.CurrentState == WorkerStateKey.CutTree, 10));
        Assert.Same(near, a.AttackTagert);
        Assert.Same(far, b.AttackTagert);
    }

    [Fact]
    public void AIWorkerCalledOffBeforeReachingItsTree_FreesItForOthers()
    {
        using var f = new WorkerFixture();
        var tree = f.Trees(3, new Vector3(12, 0, 0))[0];
        var a = f.Worker(Vector3.Zero, task: WorkerTaskType.WorkForFactory1, sensorRange: 0.1f);
        f.Step();
        a.ChangeState(WorkerStateKey.FindTree);
        // Five frames get the worker going but leave it short of a tree 12 units away, so it holds
        // a reservation without having started to chop.
        f.Step(5);
        Assert.True(tree.WorkerPicked);
        a.ChangeState(WorkerStateKey.Idle);
        // No step runs after ChangeState, so leaving the search state must itself give the tree
        // back.
        Assert.False(tree.WorkerPicked);
    }
}

/// <summary>
/// Follows one throw through its stages: attack raised, spear released by the clip event, worker
/// idle, creature hurt.
/// </summary>
public class WorkerAttackTests
{
    [Fact]
    public void PlayerNextToACreature_ThrowsOneSpear_ThenIsIdleWhenTheClipEnds()
    {
        using var f = new WorkerFixture();
        var dino = f.Target(new Vector3(0, 0, 2.5f), AttackTargetType.Animal);
        dino.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 5f, 1.5f); // a tall body the spear cannot fly over
        AutoProjectile template = null!;
        var w = f.Worker(Vector3.Zero, player: true, extra: go =>
        {
            var spear = f.World.CreateObject("SpearTemplate", go.Transform);
            spear.Transform.LocalPosition = new Vector3(0, 1.5f, 0.5f);
            spear.AddComponent<CapsuleCollider>().IsTrigger = true;
            spear.AddComponent<Rigidbody>();
            template = spear.AddComponent<AutoProjectile>();
            // The template stays inactive and the thrown spear is a separate object, which is why
            // the search below leaves the template out.
            spear.SetActive(false);
            var attack = go.GetComponent<WorkerAttackAnimal>()!;
            attack.spearProjectile = template;
            // The event at 0.3 s releases the spear, so the check made 0.5 s after the attack is
            // seen falls behind the release.
            attack.spearAttackClip = new AnimationClip("throw", 0.6f).Event(WorkerAttackAnimal.ThrowDoneEvent, 0.3f);
        });
        int attacks = 0;
        WorkerAttackAnimal.OnWorkerAttack += _ => attacks++;
        f.Step(3);
        Assert.Equal(WorkerStateKey.AttackAnimal, w.CurrentState);
        Assert.Equal(1, attacks);

        f.Host.StepSeconds(0.5);
        var thrown = f.World.FindObjectsOfType<AutoProjectile>().Where(p => p != template).ToList();
        Assert.Single(thrown);
        Assert.True(thrown[0].IsFlying || thrown[0].IsStuck);
        // The creature is still in reach, so the next attack may start before Idle is seen; a
        // second attack also proves the first one ended.
        Assert.True(f.Host.StepUntil(() => w.CurrentState == WorkerStateKey.Idle || attacks > 1, 1));
        Assert.True(f.Host.StepUntil(() => dino.Health.Health < 3, 2));
    }
}
