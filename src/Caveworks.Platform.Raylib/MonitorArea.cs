namespace Caveworks.Platform.Raylib;

/// <summary>The screen area of a monitor, in the desktop's pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);
