namespace Caveworks.Game;

/// <summary>Walking home at whatever speed it had (after a chase, the chase speed); at home it rests.</summary>
public sealed class AnimalBackToHome : VellStateBehaviour<AnimalStateKey, Animal>
{
    /// <summary>Closer than this to home counts as arrived.</summary>
    public const float ArriveDistance = 0.2f;

    public override AnimalStateKey KEY => AnimalStateKey.BackToHome;

    protected override void OnEnable()
    {
        Owner.Movement?.Agent.SetDestination(Owner.startPosition);
        if (Owner.AnimationPlayer != null && Owner.WalkClip != null) Owner.AnimationPlayer.CrossFade(Owner.WalkClip, 0.2f);
    }

    protected override void Update()
    {
        var movement = Owner.Movement;
        if (movement == null || movement.Agent.RemainingDistance < ArriveDistance) Owner.ChangeState(AnimalStateKey.Idle);
    }
}
