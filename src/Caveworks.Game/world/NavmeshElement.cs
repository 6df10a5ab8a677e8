using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Marks a piece of the walkable world; tells anyone interested when one appears or disappears.</summary>
public sealed class NavmeshElement : Behaviour
{
    public static event Action? OnShow;
    public static event Action? OnHide;

    internal static void ResetStatics()
    {
        OnShow = null;
        OnHide = null;
    }

    protected override void OnEnable() => OnShow?.Invoke();

    protected override void OnDisable() => OnHide?.Invoke();
}
