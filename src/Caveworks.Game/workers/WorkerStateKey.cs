namespace Caveworks.Game;

/// <summary>The states of a worker; each has one state component on the worker.</summary>
public enum WorkerStateKey
{
    Idle = 0,
    MovingToItemContainer = 1,
    SpendItemToFactory = 2,
    TakeItem = 3,
    SpentItem = 4,
    CutTree = 5,
    AttackAnimal = 6,
    FindTree = 7,
    MoveToBussinessMan = 8,
    JumpInFlyDino = 9,
    JumpOutFlyDino = 10,
    Dead = 11,
    WaitingTutorial = 12,
    Ending = 13,
}
