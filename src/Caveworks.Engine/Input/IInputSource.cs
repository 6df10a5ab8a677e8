using System.Numerics;

namespace Caveworks.Engine;

/// <summary>Where raw input comes from: the window backend on the desktop, <see cref="FakeInput"/> headless.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame, before any query.</summary>
    void Poll();

    bool IsKeyDown(Key key);
    Vector2 PointerPosition { get; }
    bool IsPointerDown(int button);
    /// <summary>The first gamepad's left stick, each axis in [−1, 1], +Y up; zero without a gamepad.</summary>
    Vector2 GamepadLeftStick { get; }
    bool IsGamepadButtonDown(int button);
    /// <summary>Size of the drawing surface in pixels.</summary>
    Vector2 ScreenSize { get; }
}
