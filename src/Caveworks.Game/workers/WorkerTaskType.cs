namespace Caveworks.Game;

/// <summary>The kind of task an AI worker runs; also decides which loose items it picks up.</summary>
public enum WorkerTaskType
{
    None = 0,
    WorkForFactory1 = 1,
    WorkForFactory2 = 2,
    WorkForFactory3 = 3,
    WorkForFactory4 = 4,
    SpentItem = 5,
}
