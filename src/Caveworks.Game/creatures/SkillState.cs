namespace Caveworks.Game;

/// <summary>Saved state of a skill; stored as its number.</summary>
public enum SkillState
{
    Ready = 0,
    Ads = 1,
    Hide = 2,
    Using = 3,
}
