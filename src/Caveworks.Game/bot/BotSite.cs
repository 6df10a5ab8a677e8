using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>A zone the autoplay bot delivers to or sells at, with what it still takes.</summary>
internal sealed class BotSite
{
    public BotSite(Component owner, WorkerInteractHelper zone, BotSiteKind kind)
    {
        Owner = owner;
        Zone = zone;
        Kind = kind;
    }

    public Component Owner { get; }
    public WorkerInteractHelper Zone { get; }
    public BotSiteKind Kind { get; }

    /// <summary>The scan that last listed this site, so a site named twice in one scan is one site.</summary>
    public int Scan { get; set; } = -1;

    public bool IsTrader => Kind == BotSiteKind.Trader;

    /// <summary>Items still wanted per <see cref="ItemType"/>; a trader wants nothing in particular.</summary>
    public int[] Need { get; } = new int[BotPlanner.ItemTypeCount];

    public string Name => Owner.Name;

    public Vector3 Position => Center(Zone);

    /// <summary>Middle of a zone's range, its offset included.</summary>
    public static Vector3 Center(WorkerInteractHelper zone)
    {
        var r = zone.rangeSensor;
        if (r == null) return zone.Transform.Position;
        return r.Offset == Vector3.Zero ? r.Transform.Position : r.Transform.TransformPoint(r.Offset);
    }

    public float Radius => Zone.rangeSensor?.Radius ?? 1.5f;

    public bool Usable => Owner.Exists && Owner.GameObject.ActiveInHierarchy && Zone.IsActiveAndEnabled;

    /// <summary>How many carried items this site would take now.</summary>
    public int Takes(int[] carried)
    {
        int n = 0;
        for (int i = 0; i < Need.Length; i++) n += Math.Min(carried[i], Need[i]);
        return n;
    }
}
