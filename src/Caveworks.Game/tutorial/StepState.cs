namespace Caveworks.Game;

/// <summary>Where a tutorial step is: waiting to start, running, or done and waiting for its reward to be claimed.</summary>
public enum StepState
{
    Idle = 0,
    Runing = 1,
    Success = 2,
}
