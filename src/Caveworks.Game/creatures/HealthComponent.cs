using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Whole hit points between 0 and <see cref="healthMax"/>. It only counts: owners decide what a blow on a dead
/// body means and when death happens.
/// </summary>
public sealed class HealthComponent : Behaviour
{
    /// <summary>Raised after every application of damage, with this component.</summary>
    public event Action<HealthComponent>? OnTakeDamage;

    public int healthMax = 10;

    private int health;
    // Until something sets it, health follows healthMax, so a builder may set healthMax in any order.
    private bool healthSet;

    public int HealthMax => healthMax;

    public int Health
    {
        get => healthSet ? health : Math.Max(0, healthMax);
        set
        {
            health = Math.Clamp(value, 0, Math.Max(0, healthMax));
            healthSet = true;
        }
    }

    /// <summary>Full health of <paramref name="_health"/> points.</summary>
    public void InitHealth(int _health)
    {
        healthMax = Math.Max(0, _health);
        Health = healthMax;
    }

    /// <summary>Takes <paramref name="damage"/> points, never below 0, and raises <see cref="OnTakeDamage"/>. A negative blow heals nothing.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "Every hit passes its attacker; health itself has no use for it.")]
    public void TakeDamage(int damage, Transform? attacker)
    {
        Health = Health - Math.Max(0, damage);
        OnTakeDamage?.Invoke(this);
    }

    /// <summary>Back to full health.</summary>
    public void Reset() => Health = healthMax;
}
