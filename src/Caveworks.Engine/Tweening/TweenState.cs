using System.Numerics;

namespace Caveworks.Engine;

/// <summary>One pooled tween slot. Reset fully on release so nothing leaks into the next tween that takes the slot.</summary>
internal sealed class TweenState
{
    public readonly int Slot;
    public int Generation = 1;
    public bool Alive;

    public TweenKind Kind;
    public object? Target;
    public Transform? Transform;
    public Delegate? Getter, Setter;
    public Action? Callback, OnComplete, OnUpdate, OnKill;

    public float Duration, Delay;
    public double Elapsed, DelayElapsed;
    public bool Started, Paused, Relative, Unscaled, LocalSpace;
    public int Loops, CompletedLoops;
    public LoopType LoopType;
    public Ease Ease;
    public RotateMode RotateMode;

    // Values of the vector kinds live in a Vector4 (float in X, Vector2 in XY, Color in XYZW); rotations in quaternions.
    public Vector4 Start, End, Param;
    public Quaternion StartRotation, EndRotation, ParamRotation;

    // Jump, shake and pulse shapes.
    public float JumpPower, Vibrato, Randomness, Elasticity;
    public int JumpCount, SegmentCount, Segment;
    public bool FadeOut;
    public Vector3 Strength, ShakeDirection, PreviousOffset, NextOffset;

    public TweenState(int slot) => Slot = slot;

    public void Clear()
    {
        Target = null;
        Transform = null;
        Getter = Setter = null;
        Callback = OnComplete = OnUpdate = OnKill = null;
        Duration = Delay = 0f;
        Elapsed = DelayElapsed = 0;
        Started = Paused = Relative = Unscaled = LocalSpace = FadeOut = false;
        Loops = 1;
        CompletedLoops = 0;
        LoopType = LoopType.Restart;
        RotateMode = RotateMode.Shortest;
        Start = End = Param = Vector4.Zero;
        StartRotation = EndRotation = ParamRotation = Quaternion.Identity;
        JumpPower = Vibrato = Randomness = Elasticity = 0f;
        JumpCount = SegmentCount = Segment = 0;
        Strength = ShakeDirection = PreviousOffset = NextOffset = Vector3.Zero;
    }
}
