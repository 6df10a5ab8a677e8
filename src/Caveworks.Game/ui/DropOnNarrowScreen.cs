using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Moves a HUD element to a lower row while its parent is narrower than <see cref="minWidth"/> (a tall window).</summary>
public sealed class DropOnNarrowScreen : Behaviour
{
    public float minWidth = 960f;
    public Vector2 wideOffset;
    public Vector2 narrowOffset;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        var want = parent.Size.X < minWidth ? narrowOffset : wideOffset;
        if (rt.AnchoredPosition != want) rt.AnchoredPosition = want;
    }
}
