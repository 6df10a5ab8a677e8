using System.Numerics;
using Caveworks.Engine;
using Raylib_cs;
using RlGamepadButton = Raylib_cs.GamepadButton;
using GamepadButton = Caveworks.Engine.GamepadButton;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Keyboard, mouse and the first gamepad from raylib. Poll runs at the start of each world frame, after
/// the previous EndDrawing has pumped the window's events; everything is sampled into arrays then, so the
/// queries during the frame are plain reads. The mouse is reported in render pixels from the bottom-left
/// corner (+Y up), the UI's screen space. Create it after the window is open; main thread only.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = BuildKeyOf();
    private static readonly RlGamepadButton[] PadMap =
    {
        RlGamepadButton.RightFaceDown, RlGamepadButton.RightFaceRight, RlGamepadButton.RightFaceLeft, RlGamepadButton.RightFaceUp,
        RlGamepadButton.LeftTrigger1, RlGamepadButton.RightTrigger1, RlGamepadButton.LeftTrigger2, RlGamepadButton.RightTrigger2,
        RlGamepadButton.MiddleLeft, RlGamepadButton.MiddleRight, RlGamepadButton.LeftThumb, RlGamepadButton.RightThumb,
        RlGamepadButton.LeftFaceUp, RlGamepadButton.LeftFaceDown, RlGamepadButton.LeftFaceLeft, RlGamepadButton.LeftFaceRight,
    };

    private readonly bool[] keys = new bool[KeyMap.Length];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] pad = new bool[PadMap.Length];

    /// <summary>Stick deflections shorter than this read as zero; the rest is rescaled to start from zero at the edge.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    public Vector2 PointerPosition { get; private set; }
    public float PointerWheel { get; private set; }
    public Vector2 GamepadLeftStick { get; private set; }
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    public void Poll()
    {
        for (int i = 1; i < KeyMap.Length; i++) keys[i] = KeyMap[i] != KeyboardKey.Null && Raylib_cs.Raylib.IsKeyDown(KeyMap[i]);
        // A tap shorter than a frame is pressed and released between two polls; the press queue still has
        // it, so it reads as down for this one frame instead of being lost.
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
            if (KeyOf.TryGetValue((KeyboardKey)k, out var tapped)) keys[(int)tapped] = true;
        mouse[0] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        mouse[1] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        mouse[2] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle);
        PointerWheel = Raylib_cs.Raylib.GetMouseWheelMove();

        float renderW = Raylib_cs.Raylib.GetRenderWidth(), renderH = Raylib_cs.Raylib.GetRenderHeight();
        float screenW = Raylib_cs.Raylib.GetScreenWidth(), screenH = Raylib_cs.Raylib.GetScreenHeight();
        if (renderW > 0 && renderH > 0) ScreenSize = new Vector2(renderW, renderH);
        // The mouse comes in window coordinates from the top-left; on high-DPI displays those differ from render pixels.
        var m = Raylib_cs.Raylib.GetMousePosition();
        float sx = screenW > 0 ? ScreenSize.X / screenW : 1f, sy = screenH > 0 ? ScreenSize.Y / screenH : 1f;
        PointerPosition = new Vector2(m.X * sx, ScreenSize.Y - m.Y * sy);

        if (Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            var raw = new Vector2(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            GamepadLeftStick = ApplyDeadZone(raw, StickDeadZone);
            for (int i = 0; i < PadMap.Length; i++) pad[i] = Raylib_cs.Raylib.IsGamepadButtonDown(0, PadMap[i]);
        }
        else
        {
            GamepadLeftStick = Vector2.Zero;
            Array.Clear(pad);
        }
    }

    /// <summary>Radial dead zone: short deflections are zero, longer ones are rescaled so the stick ramps from zero at the dead zone to one at the rim.</summary>
    public static Vector2 ApplyDeadZone(Vector2 raw, float deadZone)
    {
        float len = raw.Length();
        if (float.IsNaN(len) || len <= deadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - deadZone) / (1f - deadZone));
        return raw / len * scaled;
    }

    public bool IsKeyDown(Key key) => (uint)key < (uint)keys.Length && keys[(int)key];
    public bool IsPointerDown(int button) => (uint)button < 3 && mouse[button];
    public bool IsGamepadButtonDown(GamepadButton button) => (uint)button < (uint)pad.Length && pad[(int)button];

    private static Dictionary<KeyboardKey, Key> BuildKeyOf()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        for (int i = 1; i < KeyMap.Length; i++)
            if (KeyMap[i] != KeyboardKey.Null) map[KeyMap[i]] = (Key)i;
        return map;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        foreach (var key in Enum.GetValues<Key>())
            map[(int)key] = key switch
            {
                Key.None => KeyboardKey.Null,
                Key.Alpha0 => KeyboardKey.Zero,
                Key.Alpha1 => KeyboardKey.One,
                Key.Alpha2 => KeyboardKey.Two,
                Key.Alpha3 => KeyboardKey.Three,
                Key.Alpha4 => KeyboardKey.Four,
                Key.Alpha5 => KeyboardKey.Five,
                Key.Alpha6 => KeyboardKey.Six,
                Key.Alpha7 => KeyboardKey.Seven,
                Key.Alpha8 => KeyboardKey.Eight,
                Key.Alpha9 => KeyboardKey.Nine,
                Key.Equal => KeyboardKey.Equal,
                // The rest share raylib's names.
                _ => Enum.TryParse<KeyboardKey>(key.ToString(), out var k) ? k : KeyboardKey.Null,
            };
        return map;
    }
}
