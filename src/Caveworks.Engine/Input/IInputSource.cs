using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Where raw input comes from: the window backend on the desktop, <see cref="FakeInput"/> headless.
/// Screen points are pixels from the bottom-left corner of the drawing surface, +Y up, the same space
/// the UI lays out in.
/// </summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame, before any query.</summary>
    void Poll();

    bool IsKeyDown(Key key);

    /// <summary>Pointer (mouse) position in pixels from the bottom-left corner, +Y up.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Pointer button held: 0 primary (left), 1 secondary (right), 2 middle.</summary>
    bool IsPointerDown(int button);

    /// <summary>Wheel movement since the last poll; positive scrolls up/away. Zero where there is no wheel.</summary>
    float PointerWheel => 0f;

    /// <summary>The first gamepad's left stick, each axis in [−1, 1], +Y up, dead zone applied; zero without a gamepad.</summary>
    Vector2 GamepadLeftStick { get; }

    bool IsGamepadButtonDown(GamepadButton button);

    /// <summary>Size of the drawing surface in pixels.</summary>
    Vector2 ScreenSize { get; }
}
