using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Marks a piece of the walkable world; tells anyone interested when one appears or disappears.</summary>
public sealed class NavmeshElement : Behaviour
{
    public static event Action? OnShow
    {
        add => World.CurrentState<ClassEvents>().onShow += value;
        remove => World.CurrentState<ClassEvents>().onShow -= value;
    }
    public static event Action? OnHide
    {
        add => World.CurrentState<ClassEvents>().onHide += value;
        remove => World.CurrentState<ClassEvents>().onHide -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action? onShow;
        public Action? onHide;
    }

    protected override void OnEnable() => World.State<ClassEvents>().onShow?.Invoke();

    protected override void OnDisable() => World.State<ClassEvents>().onHide?.Invoke();
}
