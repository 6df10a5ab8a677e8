namespace Caveworks.Game;

/// <summary>Standing at rest, until a blow or a forced restart moves it.</summary>
public sealed class AnimalIdle : VellStateBehaviour<AnimalStateKey, Animal>
{
    public override AnimalStateKey KEY => AnimalStateKey.Idle;

    protected override void OnEnable()
    {
        if (Owner.AnimationPlayer != null && Owner.IdleClip != null) Owner.AnimationPlayer.CrossFade(Owner.IdleClip, 0.2f);
    }
}
