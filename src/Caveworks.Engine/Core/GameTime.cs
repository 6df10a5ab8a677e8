namespace Caveworks.Engine;

/// <summary>Frame time of one world. Advanced once per frame by <see cref="World.Step"/>, read anywhere.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most fixed steps run in one frame; debt beyond that is dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Scaled frame time; 0 while the game is paused by a time scale of 0.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time => (float)time;
    public double TimeAsDouble => time;
    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Real seconds since start. Headless it is the sum of the stepped deltas, so it is exact.</summary>
    public float RealtimeSinceStartup => (float)realtime;
    public double RealtimeAsDouble => realtime;

    public float FixedTime => (float)fixedTime;
    public int FrameCount { get; private set; }

    /// <summary>True while the world runs its fixed steps; <see cref="DeltaTime"/> then reads as the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    private float timeScale = 1f;
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    private double time, unscaledTime, realtime, fixedTime;
    private double fixedAccumulator;
    private float deltaBackup;

    internal void Advance(float unscaledDelta, double realtimeNow)
    {
        if (unscaledDelta < 0f) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
        time += DeltaTime;
        unscaledTime += unscaledDelta;
        realtime = realtimeNow;
        fixedAccumulator += DeltaTime;
    }

    /// <summary>How many fixed steps this frame owes; the accumulator keeps the rest.</summary>
    internal int TakeFixedSteps()
    {
        int steps = 0;
        // A tiny epsilon keeps 0.02 + 0.02 + … from missing a step to rounding.
        while (fixedAccumulator + 1e-9 >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator >= FixedDeltaTime) fixedAccumulator = 0;
        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        deltaBackup = DeltaTime;
        DeltaTime = FixedDeltaTime;
        fixedTime += FixedDeltaTime;
    }

    internal void EndFixedStep()
    {
        DeltaTime = deltaBackup;
        InFixedStep = false;
    }
}
