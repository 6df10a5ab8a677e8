using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Binds a skill button (<c>Skill</c>) to one skill: where its state is saved and what using it does. Each
/// implementation hides its own object until the skill's tutorial step has been played.
/// </summary>
public abstract class ISkill : Behaviour
{
    /// <summary>Stores the button's state (a <see cref="SkillState"/> number) in the saved record.</summary>
    public abstract void SaveState(int state);

    /// <summary>Runs the skill; <paramref name="complete"/> runs once its effect is over (it may run more than once).</summary>
    public abstract void Active(Action complete);

    /// <summary>The stored state, a <see cref="SkillState"/> number.</summary>
    public abstract int LoadState();
}
