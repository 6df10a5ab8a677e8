namespace Caveworks.Game;

/// <summary>Which of the base's buildings stand at the start of an early level.</summary>
public readonly record struct BasePresence(
    bool FactoryController1,
    bool FactoryController2,
    bool FactoryController3,
    bool FactoryController4,
    bool Businessman,
    bool UpgradeBuilding);
