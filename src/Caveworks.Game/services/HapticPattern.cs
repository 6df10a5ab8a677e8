namespace Caveworks.Game;

/// <summary>The short haptic patterns the game plays.</summary>
public enum HapticPattern
{
    LightImpact,
    RigidImpact,
    Success,
}
