using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The player lying dead until revived or reset; pick-up and targeting are off meanwhile.</summary>
public sealed class WorkerDead : VellStateBehaviour<WorkerStateKey, Worker>
{
    public AnimationClip? deadClip;

    public override WorkerStateKey KEY => WorkerStateKey.Dead;

    protected override void OnEnable()
    {
        if (deadClip != null) Owner.Animation.Play(deadClip);
    }
}
