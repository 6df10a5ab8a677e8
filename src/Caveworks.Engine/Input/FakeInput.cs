using System.Numerics;

namespace Caveworks.Engine;

/// <summary>Input that tests, benchmarks and the autoplay bot set by hand.</summary>
public sealed class FakeInput : IInputSource
{
    private readonly HashSet<Key> keys = new();
    private readonly bool[] pointer = new bool[3];
    private readonly HashSet<int> padButtons = new();

    public Vector2 PointerPosition { get; set; }
    public Vector2 GamepadLeftStick { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void Poll() { }

    public void SetKey(Key key, bool down)
    {
        if (down) keys.Add(key); else keys.Remove(key);
    }

    public void ReleaseAll()
    {
        keys.Clear();
        Array.Clear(pointer);
        padButtons.Clear();
        GamepadLeftStick = Vector2.Zero;
    }

    public void SetPointer(Vector2 position, bool down, int button = 0)
    {
        PointerPosition = position;
        pointer[button] = down;
    }

    public void SetGamepadButton(int button, bool down)
    {
        if (down) padButtons.Add(button); else padButtons.Remove(button);
    }

    public bool IsKeyDown(Key key) => keys.Contains(key);
    public bool IsPointerDown(int button) => button >= 0 && button < pointer.Length && pointer[button];
    public bool IsGamepadButtonDown(int button) => padButtons.Contains(button);
}
