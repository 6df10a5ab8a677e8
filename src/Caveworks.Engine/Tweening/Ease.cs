namespace Caveworks.Engine;

/// <summary>Easing curves for tweens: linear plus the classic in / out / in-out families.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play forward, then backward, and so on.</summary>
    Yoyo,
    /// <summary>Each round starts where the last ended and moves by the same change again.</summary>
    Incremental,
}

/// <summary>How a rotation tween gets to its target.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation (never more than 180°).</summary>
    Shortest,
    /// <summary>Euler angles interpolated as given, so 720° on an axis turns twice.</summary>
    FullTurns,
    /// <summary>The angles are added to the current rotation about its own axes (full turns kept).</summary>
    Add,
}
