/*
 * Checks that a wood worker sent to find a tree reserves an undamaged one first and falls back to
 * a damaged tree when no undamaged one is active.
 */
using System.Numerics;

namespace Caveworks.Game.Tests.workers;

/// <summary>What the worker states do for the tasks that steer them.</summary>
public class WorkerTaskStateTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWoodWorker_TakesAHalfCutTreeOnlyWhenNoWholeOneIsFree(bool wholeOneStands)
    {
        using var f = new WorkerFixture();
        // The tree to be damaged is nearer, 4 units against 12, so distance alone would pick it in
        // both cases.
        var trees = f.Trees(3, new Vector3(4, 0, 0), new Vector3(-12, 0, 0));
        var (halfCut, whole) = (trees[0], trees[1]);
        var w = f.Worker(Vector3.Zero, task: WorkerTaskType.WorkForFactory1, sensorRange: 0.1f);
        f.Step();
        halfCut.TakeDamage(1, halfCut.Transform);
        if (!wholeOneStands) whole.GameObject.SetActive(false);
        w.ChangeState(WorkerStateKey.FindTree);
        f.Step();
        Assert.Equal(!wholeOneStands, halfCut.WorkerPicked);
        Assert.Equal(wholeOneStands, whole.WorkerPicked);
        Assert.True(f.Host.StepUntil(() => w.CurrentState == WorkerStateKey.CutTree, 10));
        Assert.Same(wholeOneStands ? whole : halfCut, w.AttackTagert);
    }
}
