namespace Caveworks.Platform.Raylib;

/// <summary>The screen area of a monitor, in the desktop's pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where and how the window opens: its client size, its top-left corner on the desktop (null: centred on
/// the monitor) and whether it starts fullscreen.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool Fullscreen = false);
