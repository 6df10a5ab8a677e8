namespace Caveworks.Game;

/// <summary>Resting on the perch, turning slowly back to the heading it was placed with.</summary>
public sealed class FlyDinoIdle : VellStateBehaviour<FlyDinoState, FlyDino>
{
    public override FlyDinoState KEY => FlyDinoState.Idle;

    protected override void OnEnable()
    {
        if (Owner.idleClip != null) Owner.AnimationPlayer?.Play(Owner.idleClip);
        Owner.standing?.SetActive(true);
        // A later ride boarded without the skill must not end the skill's old one again.
        Owner.ClearFlyComplete();
    }

    protected override void Update() => Owner.TurnToward(Owner.IdleDirection, FlyDino.IdleTurnFactor);
}
