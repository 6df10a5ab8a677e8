using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Shrinks a popup's frame when the screen is too small for it, so the whole window stays in view.</summary>
public sealed class PopupFitter : Behaviour
{
    /// <summary>Canvas units kept free around the popup on each side.</summary>
    public float margin = 24f;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        var room = parent.Size - new Vector2(margin * 2f);
        var size = rt.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        float s = MathF.Max(0.1f, MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y)));
        if (rt.LocalScale.X != s) rt.LocalScale = new Vector3(s, s, 1f);
    }
}
