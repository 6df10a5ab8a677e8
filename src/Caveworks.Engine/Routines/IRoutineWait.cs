namespace Caveworks.Engine;

/// <summary>
/// Something a routine can yield to wait on: it is asked once per routine pass (from the frame after the
/// yield on) and the routine resumes in the pass where <see cref="KeepWaiting"/> first reads false.
/// </summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
