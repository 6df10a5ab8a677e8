using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The worker's clips: the locomotion blend follows the movement's speed every frame, and action clips (swings,
/// throws) are played on request.
/// </summary>
public sealed class WorkerAnimation : Behaviour
{
    /// <summary>The player the clips run on; found on this object or below when not set.</summary>
    public AnimationPlayer? animationPlayer;

    /// <summary>Clips of the locomotion blend; used when the player has no blend set up yet.</summary>
    public AnimationClip? idleClip, walkClip, runClip;

    /// <summary>Playback factor from the agent's speed against its base speed: faster agents animate faster.</summary>
    public float mutilSpeed = 1f;

    private Worker? worker;
    private LocomotionState? _Mixer;

    public float Speed
    {
        get => animationPlayer!.Speed;
        set => animationPlayer!.Speed = value;
    }

    protected override void Awake()
    {
        animationPlayer ??= GetComponentInChildren<AnimationPlayer>(true)
            ?? throw new InvalidOperationException($"WorkerAnimation on '{Name}' needs an AnimationPlayer.");
        worker = GetComponent<Worker>() ?? GetComponentInParent<Worker>();
        if (animationPlayer.Locomotion == null && (idleClip != null || walkClip != null || runClip != null))
            animationPlayer.SetLocomotion(idleClip, walkClip, runClip);
        _Mixer = animationPlayer.Locomotion;
        PlayLocomotion();
    }

    protected override void Update()
    {
        if (_Mixer == null || worker?.Movement == null) return;
        float value = worker.Movement.PercentVelocity * mutilSpeed;
        // Past full speed the run clip plays faster instead of the blend running out.
        _Mixer.Parameter = value;
        _Mixer.Speed = value > 1f ? value : 1f;
    }

    /// <summary>Sets the playback factor from <paramref name="speed"/> against <paramref name="originSpeed"/>.</summary>
    public void UpdateMovingAnimation(float speed, float originSpeed) =>
        mutilSpeed = originSpeed > 0f ? speed / originSpeed : 1f;

    public void PlayLocomotion()
    {
        if (_Mixer != null) animationPlayer!.PlayLocomotion();
    }

    /// <summary>Plays <paramref name="clip"/> at once (no fade) from its start.</summary>
    public ClipState Play(AnimationClip clip) => animationPlayer!.Play(clip);

    /// <summary>Plays a transition and makes sure it starts from 0.</summary>
    public ClipState TakeItem(ClipTransition transition)
    {
        var state = animationPlayer!.Play(transition);
        state.Time = 0f;
        return state;
    }
}
