using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Marks a piece of the screen's interface (the coins, the level bar, a button) that world cards keep clear of,
/// for as long as it is shown.
/// </summary>
public sealed class HudKeepOut : Behaviour
{
    protected override void OnEnable() => WorldPopupPlacer.For(World).AddKeepOut(this);

    protected override void OnDisable() => WorldPopupPlacer.For(World).RemoveKeepOut(this);
}
