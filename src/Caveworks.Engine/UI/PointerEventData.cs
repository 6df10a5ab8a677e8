using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// What a pointer handler is told. One instance per UI system is reused for every event, so read it
/// during the call and do not keep it. Positions are screen pixels from the bottom-left, +Y up.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>0 primary; the UI only reacts to the primary button.</summary>
    public int Button { get; internal set; }
    /// <summary>The topmost hit object under the pointer now (null over empty screen).</summary>
    public GameObject? Hit { get; internal set; }
    /// <summary>The object that took the current press, if any.</summary>
    public GameObject? PressTarget { get; internal set; }
    public bool IsDragging { get; internal set; }
}
