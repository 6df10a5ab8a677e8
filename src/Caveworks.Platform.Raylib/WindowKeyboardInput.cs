/*
 * Answers the engine's input queries from Raylib's window state. Poll copies pointer, window size
 * and stick into properties, which then hold until the next Poll, while the key and button methods
 * ask Raylib at the moment of the call. Keys pass through a static table built once from the
 * engine's Key enum. The Raylib window must be open before Poll runs.
 */
using System.Numerics;
using Caveworks.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Plain window input: keyboard, mouse as the pointer, the first gamepad's left stick and buttons, and the
/// window size. Polled on the main thread at the start of each frame.
/// </summary>
public sealed class WindowKeyboardInput : IInputSource
{
    private static readonly KeyboardKey[] Map = BuildMap();

    private static KeyboardKey[] BuildMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[keys.Length];
        foreach (var k in keys)
        {
            // The key's numeric value is the index, so Key's values must run from 0 without gaps;
            // one at or above keys.Length would throw here. Keys with no arm become Null. Digits
            // map by offset: the key 3 above Alpha0 gives Zero + 3.
            map[(int)k] = k switch
            {
                Key.W => KeyboardKey.W, Key.A => KeyboardKey.A, Key.S => KeyboardKey.S, Key.D => KeyboardKey.D,
                Key.Up => KeyboardKey.Up, Key.Down => KeyboardKey.Down, Key.Left => KeyboardKey.Left, Key.Right => KeyboardKey.Right,
                Key.Space => KeyboardKey.Space, Key.Escape => KeyboardKey.Escape, Key.Enter => KeyboardKey.Enter,
                Key.F1 => KeyboardKey.F1, Key.F2 => KeyboardKey.F2, Key.F3 => KeyboardKey.F3, Key.F12 => KeyboardKey.F12,
                Key.R => KeyboardKey.R, Key.P => KeyboardKey.P, Key.M => KeyboardKey.M, Key.Q => KeyboardKey.Q, Key.E => KeyboardKey.E,
                Key.Tab => KeyboardKey.Tab,
                >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (k - Key.Alpha0),
                _ => KeyboardKey.Null,
            };
        }
        return map;
    }

    public Vector2 PointerPosition { get; private set; }
    public Vector2 GamepadLeftStick { get; private set; }
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    public void Poll()
    {
        PointerPosition = RL.GetMousePosition();
        ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        if (RL.IsGamepadAvailable(0))
        {
            // The pad reports +Y down; ours is +Y up. A small dead zone hides stick drift.
            var s = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // 0.0225 is 0.15 squared, compared without a square root: (0.1, 0.1) gives 0.02 and
            // becomes zero, (0.2, 0) gives 0.04 and passes unscaled.
            GamepadLeftStick = s.LengthSquared() < 0.0225f ? Vector2.Zero : s;
        }
        else GamepadLeftStick = Vector2.Zero;
    }

    public bool IsKeyDown(Key key)
    {
        int i = (int)key;
        // Value 0, values beyond the table and unmapped keys all read as up.
        return i > 0 && i < Map.Length && Map[i] != KeyboardKey.Null && RL.IsKeyDown(Map[i]);
    }

    public bool IsPointerDown(int button) => button is >= 0 and <= 2 && RL.IsMouseButtonDown((MouseButton)button);

    public bool IsGamepadButtonDown(int button) => RL.IsGamepadAvailable(0) && RL.IsGamepadButtonDown(0, (GamepadButton)button);
}
