using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// One job of the autoplay bot: where to go (<see cref="Position"/>, close enough within <see cref="Reach"/> or
/// inside <see cref="Zone"/>) and what stands there (<see cref="Source"/>).
/// </summary>
internal readonly record struct BotTask(BotTaskKind Kind, Component? Source, WorkerInteractHelper? Zone, Vector3 Position,
    float Reach, ItemType Type, BotSite? Site)
{
    public IUnitTarget? Target => Source as IUnitTarget;
    public ItemContainer? Container => Source as ItemContainer;
    public Item? Item => Source as Item;
    public Factory? Factory => Source as Factory;

    /// <summary>Identity for the give-up list; 0 for tasks without a thing to give up on.</summary>
    public long TargetId => Source?.InstanceId ?? 0;

    public string Describe() => Kind switch
    {
        BotTaskKind.Chop => $"chopping the tree at {Where}",
        BotTaskKind.Mine => $"mining {Type} at {Where}",
        BotTaskKind.Pick => $"picking up {Type} at {Where}",
        BotTaskKind.Collect => $"collecting {Type} from {Source?.Name} at {Where}",
        BotTaskKind.Deliver => $"delivering to {Site?.Name} at {Where}",
        BotTaskKind.Unload => Site is { IsTrader: true } ? $"selling at {Where}" : $"unloading at {Site?.Name} at {Where}",
        BotTaskKind.Wander => "walking around",
        BotTaskKind.Shop => $"going shopping for upgrades at {Where}",
        // --- thief house ---
        BotTaskKind.Hunt when Source is Thief => $"going after the thief at {Where}",
        BotTaskKind.Hunt when Source is ThiefHouse => $"spearing the thief house at {Where}",
        // --- end ---
        BotTaskKind.Hunt => $"hunting the dinosaur at {Where}",
        BotTaskKind.Visit => $"going to the {Source?.Name} the quest shows at {Where}",
        _ => "idle",
    };

    private string Where => FormattableString.Invariant($"({Position.X:0.#}, {Position.Z:0.#})");
}
