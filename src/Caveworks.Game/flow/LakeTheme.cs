using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Shows the lake of the level's look and hides the others. It reads <see cref="ThemeManager.CurrentTheme"/> at its
/// start, so it must start after the look's manager: the backdrop builds it after the manager, and starts run
/// in creation order.
/// </summary>
public sealed class LakeTheme : Behaviour
{
    /// <summary>One lake per look, indexed by the look's number.</summary>
    public GameObject?[] lakes = Array.Empty<GameObject?>();

    protected override void Start()
    {
        int current = (int)ThemeManager.CurrentTheme;
        for (int i = 0; i < lakes.Length; i++) lakes[i]?.SetActive(i == current);
    }
}
