using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The level's registry of item containers (mines, carcasses), in registration order.</summary>
public sealed class ContainerItemManager : Behaviour
{
    // This world's registration (the running hook's own world).
    private static ref ContainerItemManager? instance => ref World.RegisteredInCurrent<ContainerItemManager>();

    /// <summary>Raised when a container is registered (each time one is activated and was not listed).</summary>
    public static event Action<ItemContainer>? OnCotainerAdded
    {
        add => World.CurrentState<ClassEvents>().onCotainerAdded += value;
        remove => World.CurrentState<ClassEvents>().onCotainerAdded -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action<ItemContainer>? onCotainerAdded;
    }

    public static ContainerItemManager? Instance => World.CurrentRegistered<ContainerItemManager>();

    public readonly List<ItemContainer> foods = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Add(ItemContainer container)
    {
        if (foods.Contains(container)) return;
        foods.Add(container);
        World.State<ClassEvents>().onCotainerAdded?.Invoke(container);
    }

    public void Remove(ItemContainer container) => foods.Remove(container);

    /// <summary>The registered containers that still hold items, in list order.</summary>
    public IEnumerable<ItemContainer> GetAvaribaleConatiners()
    {
        for (int i = 0; i < foods.Count; i++)
            if (!foods[i].IsEmpty) yield return foods[i];
    }

    /// <summary>Clears <paramref name="refList"/> and fills it with the non-empty containers of <paramref name="type"/>.</summary>
    public void GetAvaribaleConatiners(List<ItemContainer> refList, ItemType type)
    {
        refList.Clear();
        for (int i = 0; i < foods.Count; i++)
            if (!foods[i].IsEmpty && foods[i].Type == type) refList.Add(foods[i]);
    }

    /// <summary>The non-empty container nearest to <paramref name="source"/> that passes <paramref name="func"/>; ties keep the earlier one.</summary>
    public ItemContainer? FindNearestContainer(Vector3 source, Func<ItemContainer, bool>? func)
    {
        ItemContainer? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < foods.Count; i++)
        {
            var c = foods[i];
            if (c.IsEmpty || (func != null && !func(c))) continue;
            float d = Vector3.DistanceSquared(c.Transform.Position, source);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }
}
