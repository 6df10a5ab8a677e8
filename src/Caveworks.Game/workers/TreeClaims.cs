using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Trees that an AI worker has chosen to fell, so that two workers never walk to the same one. A claim lasts
/// from the choice until the worker stops cutting (or gives up before it got there).
/// </summary>
internal static class TreeClaims
{
    [ThreadStatic] private static HashSet<Transform>? claimed;

    private static HashSet<Transform> Claimed => claimed ??= new HashSet<Transform>();

    public static bool IsClaimed(IUnitTarget tree) => claimed != null && claimed.Contains(tree.Transform);

    public static void Claim(IUnitTarget tree) => Claimed.Add(tree.Transform);

    public static void Release(IUnitTarget tree) => claimed?.Remove(tree.Transform);

    internal static void ResetStatics() => claimed = null;
}
