using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The input source the autoplay bot plays through. It wraps the real source (the window's, or a headless
/// host's fake one): while <see cref="Active"/> is off everything passes through; while on, the keys and the
/// pointer are the bot's alone, so a stray mouse in the window cannot fight it. The screen size is always the
/// real one, since the bot aims at the real layout.
/// </summary>
public sealed class BotInput : IInputSource
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] keys = new bool[KeyCount];
    private bool pointerDown;
    private Vector2 pointer;

    public BotInput(IInputSource inner) => Inner = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>The source this one wraps.</summary>
    public IInputSource Inner { get; }

    /// <summary>While true the bot's keys and pointer replace the real ones.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Wraps the world's current source, once: a second call returns the wrapper already there.</summary>
    public static BotInput Install(World world)
    {
        if (world.Input.Source is BotInput existing) return existing;
        var bot = new BotInput(world.Input.Source);
        world.Input.Source = bot;
        return bot;
    }

    public void Poll() => Inner.Poll();

    public bool IsKeyDown(Key key) => Active ? keys[(int)key] : Inner.IsKeyDown(key);

    public Vector2 PointerPosition => Active ? pointer : Inner.PointerPosition;

    public bool IsPointerDown(int button) => Active ? button == 0 && pointerDown : Inner.IsPointerDown(button);

    public float PointerWheel => Active ? 0f : Inner.PointerWheel;

    public Vector2 GamepadLeftStick => Active ? Vector2.Zero : Inner.GamepadLeftStick;

    public bool IsGamepadButtonDown(GamepadButton button) => !Active && Inner.IsGamepadButtonDown(button);

    public Vector2 ScreenSize => Inner.ScreenSize;

    /// <summary>True while the bot holds the primary pointer button.</summary>
    public bool IsPointerHeld => pointerDown;

    public void SetKey(Key key, bool down) => keys[(int)key] = down;

    public bool IsHeld(Key key) => keys[(int)key];

    public void ReleaseKeys() => Array.Clear(keys);

    /// <summary>Puts the primary button down at <paramref name="position"/> (pixels from the bottom-left, +Y up).</summary>
    public void PointerDown(Vector2 position)
    {
        pointer = position;
        pointerDown = true;
    }

    /// <summary>Moves the pointer, the button staying as it is (a drag while held).</summary>
    public void MovePointer(Vector2 position) => pointer = position;

    public void PointerUp() => pointerDown = false;

    public void ReleaseAll()
    {
        ReleaseKeys();
        pointerDown = false;
    }
}
