namespace Caveworks.Engine;

/// <summary>
/// Something an <see cref="AnimationPlayer"/> plays: a clip (<see cref="ClipState"/>) or the locomotion
/// blend (<see cref="LocomotionState"/>). Each player keeps one state per clip, so a state handed out by
/// <c>Play</c> stays valid and can be kept by the caller.
/// </summary>
public abstract class AnimationState
{
    internal float targetWeight;
    internal float fadeRate;   // weight units per second while fading
    internal bool listed;      // in the player's active list

    public AnimationPlayer Player { get; }

    /// <summary>Playback speed of this state, on top of the player's <see cref="AnimationPlayer.Speed"/>.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Share of the pose this state has now (0…1); moves during cross-fades.</summary>
    public float Weight { get; internal set; }

    /// <summary>Seconds of one pass.</summary>
    public abstract float Length { get; }

    /// <summary>Seconds into the current pass.</summary>
    public abstract float Time { get; set; }

    /// <summary>0 at the start of a pass, 1 at its end.</summary>
    public float NormalizedTime => Length > 0f ? Time / Length : 0f;

    /// <summary>True from the frame a non-looping clip reaches its end for as long as it stays there.</summary>
    public bool IsAtEnd { get; protected set; }

    /// <summary>True while this is the state the player is heading for (the newest one played).</summary>
    public bool IsCurrent => Player.CurrentState == this;

    private protected AnimationState(AnimationPlayer player) => Player = player;

    /// <summary>Moves time by <paramref name="delta"/> seconds; the current state also notes the marks it passed.</summary>
    internal abstract void Advance(float delta, bool current);

    internal abstract void Accumulate(PoseBuffer pose, float weight);

    internal abstract void Bind(PoseBuffer pose);
}
