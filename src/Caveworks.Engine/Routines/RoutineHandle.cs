namespace Caveworks.Engine;

/// <summary>A running routine; a slot and a generation, so a handle to a finished routine can never touch a new one.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public static readonly RoutineHandle None = default;
    public bool IsNone => Generation == 0;
}
