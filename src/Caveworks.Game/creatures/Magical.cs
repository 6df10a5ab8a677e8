using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The level's magic ally. Called by the meteor skill it rises spinning, darkens the scene, rains meteors on the
/// dinosaurs' ground and kills every dinosaur at once (<see cref="MagicalAttack"/>). It swells a little while the
/// player stands by it. Hidden until its tutorial step has been played once.
/// </summary>
public sealed class Magical : VellStateMachine<MagicalState, Magical>
{
    /// <summary>Raised when the player steps into the ally's zone while it stands idle (in the current world).</summary>
    public static event Action? OnPlayerInteracted
    {
        add => World.CurrentState<ClassEvents>().playerInteracted += value;
        remove => World.CurrentState<ClassEvents>().playerInteracted -= value;
    }

    // Per-world home of the class-wide event.
    private sealed class ClassEvents { public Action? playerInteracted; }

    /// <summary>How far the model rises during the strike.</summary>
    public float FlyHeight = 6f;
    /// <summary>Degrees of spin beyond the whole turns.</summary>
    public float OffetAngle = 70f;
    /// <summary>Seconds of the rise, and of the descent.</summary>
    public float FlyDuration = 3f;
    /// <summary>Whole turns of the spin.</summary>
    public int RotateNumber = 3;

    /// <summary>How much the model swells while the player is near, and how long that takes.</summary>
    public float GreetScale = 1.2f;
    public float GreetDuration = 0.5f;

    /// <summary>The visible figure that rises, spins and swells.</summary>
    public Transform? model;
    public InteractPlayer? interactPlayer;
    /// <summary>Completion of the current strike.</summary>
    public Action? attackComplete;

    private Action? detected, lost;
    private bool playerPresent, revealLater;

    // This world's registration (the running hook's own world).
    private static ref Magical? instance => ref World.RegisteredInCurrent<Magical>();

    /// <summary>The level's ally, or null when the level has none.</summary>
    public static Magical? Instance => World.CurrentRegistered<Magical>() is { Exists: true } live ? live : null;

    public Transform? Model => model;

    /// <summary>Full spin of the strike in degrees: the extra angle plus the whole turns.</summary>
    public float SpinDegrees => OffetAngle + RotateNumber * 360f;

    protected override void Awake()
    {
        interactPlayer ??= GetComponentInChildren<InteractPlayer>(true)
            ?? throw new InvalidOperationException($"Magical on '{Name}' needs an InteractPlayer below it.");
        detected = HandleDetected;
        lost = HandleLost;
        interactPlayer.OnDetected += detected;
        interactPlayer.OnLostDetected += lost;
        instance = this;
        RegisterStates();
        if (Profile.Instance.UserData.IsTutorial_MagicalComplete) return;
        revealLater = true;
        GameObject.SetActive(false);
    }

    // Revealed by its tutorial step after the ground was baked: its footing now blocks the way.
    protected override void OnEnable()
    {
        if (!revealLater) return;
        revealLater = false;
        BakeNameshMap.Instance?.RequestBake();
    }

    protected override void OnDestroy()
    {
        if (interactPlayer != null && !interactPlayer.IsDestroyed)
        {
            interactPlayer.OnDetected -= detected;
            interactPlayer.OnLostDetected -= lost;
        }
        if (instance == this) instance = null;
    }

    /// <summary>Starts the strike; during one only the completion is replaced, and the running strike calls the newest.</summary>
    public void Active(Action? complete)
    {
        attackComplete = complete;
        ChangeState(MagicalState.Attacking);
    }

    private void HandleDetected()
    {
        if (playerPresent || !PlayerInZone()) return;
        playerPresent = true;
        if (CurrentState != MagicalState.Idle) return;
        if (model != null)
        {
            model.KillTweens();
            model.ScaleTo(GreetScale, GreetDuration).SetEase(Ease.OutBounce);
        }
        World.State<ClassEvents>().playerInteracted?.Invoke();
    }

    // Also during a strike: the rise and spin stop where they are.
    private void HandleLost()
    {
        if (!playerPresent || PlayerInZone()) return;
        playerPresent = false;
        if (model == null) return;
        model.KillTweens();
        model.ScaleTo(1f, GreetDuration).SetEase(Ease.OutBounce);
    }

    // The zone sees AI workers too; only the player's coming and going counts.
    private bool PlayerInZone()
    {
        var sensor = interactPlayer!.sensor;
        if (sensor == null) return false;
        var seen = sensor.Detected;
        for (int i = 0; i < seen.Count; i++)
            if (seen[i].GetComponent<Player>() != null) return true;
        return false;
    }
}
