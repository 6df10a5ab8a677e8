using System.Numerics;

namespace Caveworks.Engine;

/// <summary>Input as the game sees it during one frame: held keys, presses and releases since last frame, the pointer.</summary>
public sealed class Input
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly bool[] now = new bool[AllKeys.Length];
    private readonly bool[] before = new bool[AllKeys.Length];
    private readonly bool[] pointerNow = new bool[3];
    private readonly bool[] pointerBefore = new bool[3];

    public IInputSource Source { get; set; }

    public Input(IInputSource source) => Source = source;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 GamepadLeftStick { get; private set; }
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    internal void BeginFrame(float unscaledDelta)
    {
        Source.Poll();
        for (int i = 1; i < AllKeys.Length; i++)
        {
            before[i] = now[i];
            now[i] = Source.IsKeyDown(AllKeys[i]);
        }
        for (int i = 0; i < pointerNow.Length; i++)
        {
            pointerBefore[i] = pointerNow[i];
            pointerNow[i] = Source.IsPointerDown(i);
        }
        var p = Source.PointerPosition;
        PointerDelta = p - PointerPosition;
        PointerPosition = p;
        GamepadLeftStick = Source.GamepadLeftStick;
        ScreenSize = Source.ScreenSize;
    }

    public bool GetKey(Key key) => now[(int)key];
    public bool GetKeyDown(Key key) => now[(int)key] && !before[(int)key];
    public bool GetKeyUp(Key key) => !now[(int)key] && before[(int)key];

    public bool GetPointer(int button = 0) => pointerNow[button];
    public bool GetPointerDown(int button = 0) => pointerNow[button] && !pointerBefore[button];
    public bool GetPointerUp(int button = 0) => !pointerNow[button] && pointerBefore[button];
}
