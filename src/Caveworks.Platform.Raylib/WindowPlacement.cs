namespace Caveworks.Platform.Raylib;

/// <summary>
/// Where and how the window opens: its client size, its top-left corner on the desktop (null: centred on
/// the monitor) and whether it starts fullscreen.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool Fullscreen = false);
