using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Input that tests, benchmarks and the autoplay bot set by hand. State set here is seen by the world at
/// the start of its next frame, so a press and a release need at least one frame between them.
/// </summary>
public sealed class FakeInput : IInputSource
{
    private readonly HashSet<Key> keys = new();
    private readonly bool[] pointer = new bool[3];
    private readonly bool[] padButtons = new bool[Enum.GetValues<GamepadButton>().Length];
    private float pendingWheel;

    public Vector2 PointerPosition { get; set; }
    public Vector2 GamepadLeftStick { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Wheel movement delivered in the current frame (moved here from <see cref="Scroll"/> at each poll).</summary>
    public float PointerWheel { get; private set; }

    public void Poll()
    {
        PointerWheel = pendingWheel;
        pendingWheel = 0f;
    }

    public void SetKey(Key key, bool down)
    {
        if (down) keys.Add(key); else keys.Remove(key);
    }

    /// <summary>Releases every key, button and the stick, and drops pending wheel movement.</summary>
    public void ReleaseAll()
    {
        keys.Clear();
        Array.Clear(pointer);
        Array.Clear(padButtons);
        GamepadLeftStick = Vector2.Zero;
        pendingWheel = 0f;
    }

    public void SetPointer(Vector2 position, bool down, int button = 0)
    {
        if (button < 0 || button >= pointer.Length) throw new ArgumentOutOfRangeException(nameof(button), button, "Pointer buttons are 0, 1 and 2.");
        PointerPosition = position;
        pointer[button] = down;
    }

    /// <summary>Puts the primary button down at <paramref name="position"/>.</summary>
    public void PointerDown(Vector2 position) => SetPointer(position, true);

    /// <summary>Moves the pointer, keeping its buttons as they are (a drag while one is held).</summary>
    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Lets the primary button go where the pointer is now.</summary>
    public void PointerUp() => pointer[0] = false;

    /// <summary>Adds wheel movement for the next frame.</summary>
    public void Scroll(float amount) => pendingWheel += amount;

    public void SetGamepadButton(GamepadButton button, bool down) => padButtons[(int)button] = down;

    public bool IsKeyDown(Key key) => keys.Contains(key);
    public bool IsPointerDown(int button) => button >= 0 && button < pointer.Length && pointer[button];
    public bool IsGamepadButtonDown(GamepadButton button) => padButtons[(int)button];
}
