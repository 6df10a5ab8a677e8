/*
 * Checks that input fed to the host reaches World.Input at the next step and lasts as long as it
 * should. Down and up edges, wheel and pointer delta hold for one frame, while held states stay
 * until released. Each test therefore sets the device state, steps, asserts, and steps again to
 * see the one-frame values clear.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Input;

public class InputTests
{
    [Fact]
    public void PressesAndReleases_LastExactlyOneFrame_WhileHeldLasts()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        host.Input.SetKey(Key.Space, true);
        host.Input.PointerDown(new Vector2(10, 10));
        host.Input.SetGamepadButton(GamepadButton.South, true);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKey(Key.Space) && input.AnyKeyDown);
        Assert.True(input.GetPointerDown(0) && input.GetButtonDown(GamepadButton.South));

        host.Step();
        Assert.False(input.GetKeyDown(Key.Space) || input.GetPointerDown(0) || input.GetButtonDown(GamepadButton.South) || input.AnyKeyDown);
        Assert.True(input.GetKey(Key.Space) && input.GetPointer(0) && input.GetButton(GamepadButton.South));

        // A release shows up as an up edge after the next step, and that edge is gone one step
        // later.
        host.Input.ReleaseAll();
        host.Step();
        Assert.True(input.GetKeyUp(Key.Space) && input.GetPointerUp(0) && input.GetButtonUp(GamepadButton.South));
        host.Step();
        Assert.False(input.GetKeyUp(Key.Space) || input.GetPointerUp(0) || input.GetButtonUp(GamepadButton.South));
    }

    [Fact]
    public void WheelAndPointerDelta_AreDeliveredForOneFrame()
    {
        using var host = new HeadlessHost();
        // Sets a known starting point first, so the later move to (130, 90) gives a delta of (30,
        // -10).
        host.Input.MovePointer(new Vector2(100, 100));
        host.Step();
        host.Input.Scroll(1.5f);
        host.Input.MovePointer(new Vector2(130, 90));
        host.Step();
        Assert.Equal(1.5f, host.World.Input.PointerWheel);
        Assert.Equal(new Vector2(30, -10), host.World.Input.PointerDelta);

        host.Step();
        Assert.Equal(0f, host.World.Input.PointerWheel);
        Assert.Equal(Vector2.Zero, host.World.Input.PointerDelta);
    }
}
