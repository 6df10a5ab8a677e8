using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The collapse look bound to a house's <see cref="ThiefHouse.OnDead"/>: the hut gives way to rubble in a puff of dust.</summary>
public sealed class ThiefHouseCollapse : Behaviour
{
    public ThiefHouse? house;
    public GameObject? standing;
    public GameObject? ruins;
    public ParticleSystem? dust;
    public int dustCount = 24;

    private Action? collapse;

    protected override void Awake()
    {
        ruins?.SetActive(false);
        if (house != null) house.OnDead += collapse ??= Collapse;
    }

    protected override void OnDestroy()
    {
        if (house != null && collapse != null && !house.IsDestroyed) house.OnDead -= collapse;
    }

    public void Collapse()
    {
        standing?.SetActive(false);
        ruins?.SetActive(true);
        dust?.Emit(dustCount);
    }
}
