namespace Caveworks.Game;

/// <summary>The player standing still, joystick hidden, while the quest camera shows a target.</summary>
public sealed class WorkerWaitTutorial : VellStateBehaviour<WorkerStateKey, Worker>
{
    public override WorkerStateKey KEY => WorkerStateKey.WaitingTutorial;

    protected override void OnEnable()
    {
        Owner.Movement.StopMovingToDestinal();
        // An owner without a player yields null here, so only the joystick step is skipped.
        var stick = Owner.Player?.joystick;
        if (stick != null && stick.Exists) stick.GameObject.SetActive(false);
        Owner.Animation.PlayLocomotion();
    }

    protected override void OnDisable()
    {
        if (World.QuitRequested) return;
        var stick = Owner.Player?.joystick;
        if (stick != null && stick.Exists) stick.GameObject.SetActive(true);
        // --- tutorial ---
        // Back where it rests, not where the thumb last let go.
        if (Owner.Player != null) GameplayUI.Instance?.ShowJoystickAtStartPosition();
        // --- end ---
    }
}
