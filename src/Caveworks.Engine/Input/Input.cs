using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Input as the game sees it during one frame: keys, pointer buttons and gamepad buttons held, pressed
/// and released since the last frame, the pointer, the wheel and the stick. Sampled once at the start of
/// <see cref="World.Step"/>, so every reader in a frame sees the same values.
/// </summary>
public sealed class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private const int PointerButtons = 3;

    private readonly bool[] now = new bool[KeyCount];
    private readonly bool[] before = new bool[KeyCount];
    private readonly bool[] pointerNow = new bool[PointerButtons];
    private readonly bool[] pointerBefore = new bool[PointerButtons];
    private readonly bool[] padNow = new bool[PadButtonCount];
    private readonly bool[] padBefore = new bool[PadButtonCount];
    private bool firstFrame = true;

    public IInputSource Source { get; set; }

    public Input(IInputSource source) => Source = source;

    /// <summary>Pixels from the bottom-left corner, +Y up (the UI's screen space).</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Pointer movement since the last frame, in pixels; zero on the first frame.</summary>
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float PointerWheel { get; private set; }
    /// <summary>Left stick of the first gamepad, inside the unit circle, +Y up; zero without a gamepad.</summary>
    public Vector2 GamepadLeftStick { get; private set; }
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);
    /// <summary>True when some key went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    internal void BeginFrame()
    {
        Source.Poll();
        bool any = false;
        for (int i = 1; i < KeyCount; i++)
        {
            before[i] = now[i];
            now[i] = Source.IsKeyDown((Key)i);
            any |= now[i] && !before[i];
        }
        AnyKeyDown = any;
        for (int i = 0; i < PointerButtons; i++)
        {
            pointerBefore[i] = pointerNow[i];
            pointerNow[i] = Source.IsPointerDown(i);
        }
        for (int i = 0; i < PadButtonCount; i++)
        {
            padBefore[i] = padNow[i];
            padNow[i] = Source.IsGamepadButtonDown((GamepadButton)i);
        }
        var p = Source.PointerPosition;
        PointerDelta = firstFrame ? Vector2.Zero : p - PointerPosition;
        PointerPosition = p;
        PointerWheel = Source.PointerWheel;
        GamepadLeftStick = ClampToUnit(Source.GamepadLeftStick);
        var size = Source.ScreenSize;
        if (size.X > 0 && size.Y > 0) ScreenSize = size;
        firstFrame = false;
    }

    public bool GetKey(Key key) => now[(int)key];
    public bool GetKeyDown(Key key) => now[(int)key] && !before[(int)key];
    public bool GetKeyUp(Key key) => !now[(int)key] && before[(int)key];

    public bool GetPointer(int button = 0) => (uint)button < PointerButtons && pointerNow[button];
    public bool GetPointerDown(int button = 0) => (uint)button < PointerButtons && pointerNow[button] && !pointerBefore[button];
    public bool GetPointerUp(int button = 0) => (uint)button < PointerButtons && !pointerNow[button] && pointerBefore[button];

    public bool GetButton(GamepadButton button) => padNow[(int)button];
    public bool GetButtonDown(GamepadButton button) => padNow[(int)button] && !padBefore[(int)button];
    public bool GetButtonUp(GamepadButton button) => !padNow[(int)button] && padBefore[(int)button];

    /// <summary>
    /// WASD and the arrow keys as a direction (+Y up/forward), diagonals normalised so the result stays
    /// inside the unit circle; opposite keys cancel.
    /// </summary>
    public Vector2 KeyboardMove
    {
        get
        {
            float x = 0, y = 0;
            if (now[(int)Key.D] || now[(int)Key.Right]) x += 1;
            if (now[(int)Key.A] || now[(int)Key.Left]) x -= 1;
            if (now[(int)Key.W] || now[(int)Key.Up]) y += 1;
            if (now[(int)Key.S] || now[(int)Key.Down]) y -= 1;
            var v = new Vector2(x, y);
            return x != 0 && y != 0 ? Vector2.Normalize(v) : v;
        }
    }

    /// <summary><see cref="KeyboardMove"/> and the gamepad stick together, clamped to the unit circle.</summary>
    public Vector2 MoveVector => ClampToUnit(KeyboardMove + GamepadLeftStick);

    /// <summary>Shortens <paramref name="v"/> to length 1 when it is longer; NaN becomes zero.</summary>
    public static Vector2 ClampToUnit(Vector2 v)
    {
        float sq = v.LengthSquared();
        if (float.IsNaN(sq)) return Vector2.Zero;
        return sq > 1f ? v / MathF.Sqrt(sq) : v;
    }
}
