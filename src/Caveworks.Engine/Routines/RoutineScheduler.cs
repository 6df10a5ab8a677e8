using System.Collections;

namespace Caveworks.Engine;

/// <summary>Resumable routines owned by behaviours. (Minimal placeholder; the full scheduler replaces this file.)</summary>
public sealed class RoutineScheduler
{
    private readonly World world;

    public RoutineScheduler(World world) => this.world = world;

    public RoutineHandle Start(Behaviour owner, IEnumerator routine) => throw new NotImplementedException();
    public void Stop(RoutineHandle handle) { }
    public void StopAllOwnedBy(Behaviour owner) { }
    internal void Step() { _ = world; }
}
