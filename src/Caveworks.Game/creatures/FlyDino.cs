using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The level's mount. It rests on its perch until the flying skill sends the player's caveman onto its back; then
/// it rises to flight height and the joystick steers it for a fixed time, after which the rider jumps down and it
/// flies home by itself. Hidden until the flying tutorial has been played once.
/// </summary>
public sealed class FlyDino : VellStateMachine<FlyDinoState, FlyDino>
{
    /// <summary>The player has stepped into the zone while the dinosaur rests (a tutorial step listens).</summary>
    public static event Action? OnPlayerInteracted
    {
        add => World.CurrentState<ClassEvents>().onPlayerInteracted += value;
        remove => World.CurrentState<ClassEvents>().onPlayerInteracted -= value;
    }

    // Per-world home of the class-wide event.
    private sealed class ClassEvents
    {
        public Action? onPlayerInteracted;
    }

    // This world's registration (the running hook's own world).
    private static ref FlyDino? instance => ref World.RegisteredInCurrent<FlyDino>();

    /// <summary>The flying dinosaur of the current level; none before one has been created.</summary>
    public static FlyDino? Instance => World.CurrentRegistered<FlyDino>();

    /// <summary>Flight speed, units per second.</summary>
    public const float MovingSpeed = 15f;

    /// <summary>How fast it turns toward its heading in flight, and back to its resting heading.</summary>
    public const float FlyTurnFactor = 20f;
    public const float IdleTurnFactor = 5f;

    /// <summary>Seconds of the lift to flight height and of the descent home.</summary>
    public const float LiftDuration = 0.5f;
    public const float DescentDuration = 2.5f;

    public ClipTransition? flyClip, idleClip;

    /// <summary>The saddle: the rider's model is placed here.</summary>
    public Transform? workerSitPoint;

    /// <summary>The zone that reports the player; found below it at creation when not set.</summary>
    public InteractPlayer? interactPlayer;

    /// <summary>The perch, shown only while resting.</summary>
    public GameObject? standing;

    /// <summary>The ground marker under the rider, shown during the flight.</summary>
    public GameObject? decal;

    /// <summary>How far above the dinosaur's root the rider sits (the follow camera keeps him in the middle).</summary>
    public float riderHeight;

    private AnimationPlayer? animationPlayer;
    private Vector3 homePosition, flyStartPosition, idleDirection;
    private Action? flyComplete;
    private Action? playerDetected;

    public Transform? WorkerSitPoint => workerSitPoint;
    public AnimationPlayer? AnimationPlayer => animationPlayer;
    public Vector3 HomePosition => homePosition;
    public Vector3 FlyStartPosition => flyStartPosition;
    public Vector3 IdleDirection => idleDirection;

    /// <summary>Forgets the completion of the last ride (once the dinosaur rests again).</summary>
    public void ClearFlyComplete() => flyComplete = null;

    /// <summary>The completion handed to the running ride; run when its time is up.</summary>
    public Action? FlyComplete => flyComplete;

    protected override void Awake()
    {
        animationPlayer = GetComponentInChildren<AnimationPlayer>(true);
        idleDirection = Transform.Forward;
        RegisterStates();
        interactPlayer ??= GetComponentInChildren<InteractPlayer>(true);
        if (interactPlayer != null)
        {
            playerDetected = PlayerDetected;
            interactPlayer.OnDetected += playerDetected;
        }
        homePosition = Transform.Position;
        flyStartPosition = homePosition + Vector3.UnitY * GameSetting.Instance.FlyHeight;
        instance = this;
        if (!Profile.Instance.UserData.IsTutorial_FlyDinoComplete) GameObject.SetActive(false);
        decal?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (interactPlayer != null && playerDetected != null && !interactPlayer.IsDestroyed) interactPlayer.OnDetected -= playerDetected;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts a ride: the player's caveman jumps on; <paramref name="complete"/> runs once the flight time is up.</summary>
    public void Active(Action? complete)
    {
        flyComplete = complete;
        var worker = Player.Instance?.Worker;
        if (worker == null)
        {
            Log.Warning("FlyDino: no player to ride");
            return;
        }
        worker.JumpToFlyDino(this);
    }

    /// <summary>Lifts off to <see cref="FlyStartPosition"/>; the rider waits for the returned movement.</summary>
    public Tween PreForFly()
    {
        standing?.SetActive(false);
        if (flyClip != null) animationPlayer?.Play(flyClip);
        Transform.KillTweens();
        return Transform.MoveTo(flyStartPosition, LiftDuration);
    }

    /// <summary>The descent from wherever it is to <see cref="HomePosition"/>, then <paramref name="complete"/>.</summary>
    public void BackToIdle(Action? complete)
    {
        Transform.KillTweens();
        var move = Transform.MoveTo(homePosition, DescentDuration);
        if (complete != null) move.OnComplete(complete);
    }

    /// <summary>One frame of flight along <paramref name="direction"/>; its length scales the speed.</summary>
    public void Move(Vector3 direction)
    {
        float dt = Time.DeltaTime;
        Transform.Position += direction * dt * MovingSpeed;
        if (direction != Vector3.Zero) TurnToward(direction, FlyTurnFactor);
    }

    /// <summary>One frame of flight toward <paramref name="position"/>, never overshooting it.</summary>
    public void MoveToward(Vector3 position)
    {
        var here = Transform.Position;
        var offset = position - here;
        Transform.Position = Mathx.MoveTowards(here, position, Time.DeltaTime * MovingSpeed);
        if (offset != Vector3.Zero) TurnToward(offset, FlyTurnFactor);
    }

    /// <summary>Turns toward <paramref name="direction"/> in the ground plane by frame time × <paramref name="factor"/> of the way.</summary>
    public void TurnToward(Vector3 direction, float factor)
    {
        var flat = Mathx.Flat(direction);
        if (flat.LengthSquared() < 1e-10f) return;
        var look = Mathx.LookRotation(Vector3.Normalize(flat));
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Mathx.Clamp01(Time.DeltaTime * factor));
    }

    // Only the player at rest counts: riding or flying home, the dinosaur has nothing to offer.
    private void PlayerDetected()
    {
        if (CurrentState != FlyDinoState.Idle) return;
        var player = Player.Instance;
        if (player == null || interactPlayer?.sensor == null || !interactPlayer.sensor.IsDetected(player.GameObject)) return;
        World.State<ClassEvents>().onPlayerInteracted?.Invoke();
    }
}
