using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Anything that can be hit: dinosaurs, thieves, the thief house, trees and the player.</summary>
public interface IHealth
{
    /// <summary>Applies <paramref name="damage"/> points; <paramref name="attacker"/> is whatever dealt the blow (a spear, a worker, a spell).</summary>
    void TakeDamage(int damage, Transform attacker);

    bool IsDead { get; }
}
