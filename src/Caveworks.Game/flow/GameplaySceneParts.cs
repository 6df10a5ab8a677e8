using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>What <see cref="GameplayScene.Build(World)"/> made, for the exe and for tests to reach.</summary>
public sealed record GameplaySceneParts(
    Gameplay Gameplay,
    Player Player,
    Camera Camera,
    VirtualCamera PlayerCamera,
    Joystick Joystick,
    WorkerManager Workers,
    Light Sun);
