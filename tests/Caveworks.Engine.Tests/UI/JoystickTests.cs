/*
 * Drives the on-screen joystick from its three sources, pointer, keys and gamepad stick, and
 * checks the direction it reports. Build makes a kit and a stick of radius 100 and lays them out;
 * each test then changes the fake input and steps the host before reading the stick. Raw input
 * changes need that step, while ResetInput and reactivation are expected to clear the stick at
 * once. Two tests hold an input through such a clearing and expect it to be ignored until it is
 * let go and pressed again.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.UI;

public class JoystickTests
{
    private static readonly Vector2 PressAt = new(400, 300);

    /// <summary>
    /// The caller owns the returned kit and must dispose it, which the tests do with "using var _ =
    /// kit". The step lays the stick out before the first press.
    /// </summary>
    private static (UiTestKit Kit, Joystick Stick) Build()
    {
        var kit = new UiTestKit();
        var stick = UiFactory.CreateJoystick(kit.Canvas.Transform, "Joystick", radius: 100);
        kit.Host.Step();
        return (kit, stick);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Theory]
    [InlineData(50, 0, 0.5f, 0)]
    [InlineData(300, 0, 1, 0)]            // past the range: clamped to the rim
    [InlineData(0, -500, 0, -1)]
    [InlineData(300, 300, 0.70711f, 0.70711f)]
    [InlineData(5, 0, 0, 0)]              // inside the dead zone (10% of 100)
    public void Drag_SteersFromThePressPoint_InsideTheUnitCircle(float dx, float dy, float x, float y)
    {
        var (kit, stick) = Build();
        using var _ = kit;

        kit.Press(PressAt);
        // The offset is divided by the radius and then limited to length 1: (300, 300) becomes (3,
        // 3), of length 4.243, and ends as (0.7071, 0.7071).
        kit.Drag(PressAt + new Vector2(dx, dy));

        AssertNear(new Vector2(x, y), stick.Direction);
        Assert.True(stick.Direction.Length() <= 1.0001f);
        Assert.Equal(x, stick.Horizontal, 3);
        Assert.Equal(y, stick.Vertical, 3);
        // The dead zone silences the direction but not the handle: for a drag of (5, 0) Direction
        // is zero while the handle still sits at (5, 0).
        AssertNear(Caveworks.Engine.Input.ClampToUnit(new Vector2(dx, dy) / 100f) * 100f, stick.Handle!.AnchoredPosition);
    }

    [Fact]
    public void Press_PlacesTheBackground_AndReleaseZeroesDirectionAndTouch()
    {
        var (kit, stick) = Build();
        using var _ = kit;

        kit.Press(PressAt);
        Assert.True(stick.IsTouching);
        AssertNear(PressAt, stick.Background!.ScreenCenter);
        kit.Drag(PressAt + new Vector2(0, 80));
        Assert.True(stick.IsTouching);
        AssertNear(new Vector2(0, 0.8f), stick.Direction);

        kit.Release();
        Assert.False(stick.IsTouching);
        Assert.Equal(Vector2.Zero, stick.Direction);
        AssertNear(Vector2.Zero, stick.Handle!.AnchoredPosition);
    }

    public enum Clear { Reset, Reenable }

    [Theory]
    [InlineData(Clear.Reset)]
    [InlineData(Clear.Reenable)]
    public void ResetOrReenable_ClearsTouch_AndTheHeldPressNoLongerSteers(Clear how)
    {
        var (kit, stick) = Build();
        using var _ = kit;
        kit.Press(PressAt);
        kit.Drag(PressAt + new Vector2(60, 0));

        // Switching off and on happens with no frame between, so the clearing has to come from the
        // activation change itself and not from a later update.
        if (how == Clear.Reset) stick.ResetInput();
        else { stick.GameObject.SetActive(false); stick.GameObject.SetActive(true); }

        Assert.False(stick.IsTouching);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // The pointer is still down in the fake input; moving it must not revive the press that
        // was cleared.
        kit.Drag(PressAt + new Vector2(90, 0));
        Assert.False(stick.IsTouching);
        Assert.Equal(Vector2.Zero, stick.Direction);

        kit.Release();
        kit.Press(PressAt);               // a fresh press works again
        Assert.True(stick.IsTouching);
    }

    [Theory]
    [InlineData(new[] { Key.W, Key.D }, 0.70711f, 0.70711f)]
    [InlineData(new[] { Key.Up, Key.Left }, -0.70711f, 0.70711f)]
    [InlineData(new[] { Key.S }, 0, -1)]
    [InlineData(new[] { Key.A, Key.D }, 0, 0)]
    public void Keys_SteerWhenThePointerIsNotHeld_DiagonalsNormalised(Key[] keys, float x, float y)
    {
        var (kit, stick) = Build();
        using var _ = kit;

        foreach (var k in keys) kit.Input.SetKey(k, true);
        kit.Host.Step();

        AssertNear(new Vector2(x, y), stick.Direction);
        // Opposite keys cancel, so A and D together must report no touch as well as no direction.
        Assert.Equal(x != 0 || y != 0, stick.IsTouching);

        kit.Input.ReleaseAll();
        kit.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsTouching);
    }

    [Fact]
    public void GamepadStick_IsClamped_AndAHeldPointerOverridesKeys()
    {
        var (kit, stick) = Build();
        using var _ = kit;

        kit.Input.GamepadLeftStick = new Vector2(2, 0);
        kit.Host.Step();
        AssertNear(new Vector2(1, 0), stick.Direction);
        // Centred again so that the stick's (1, 0) cannot mix with the key and pointer checked
        // next.
        kit.Input.GamepadLeftStick = Vector2.Zero;

        kit.Input.SetKey(Key.W, true);
        kit.Press(PressAt);
        kit.Drag(PressAt + new Vector2(-100, 0));
        // W alone would give (0, 1), so a Y of zero shows that the key adds nothing while the
        // pointer is held.
        AssertNear(new Vector2(-1, 0), stick.Direction);
    }

    [Fact]
    public void KeysHeldThroughAReset_AreIgnoredUntilLetGo()
    {
        var (kit, stick) = Build();
        using var _ = kit;
        kit.Input.SetKey(Key.D, true);
        kit.Host.Step();
        Assert.True(stick.IsTouching);

        // D stays down here. Several frames follow because one that still sees the key held could
        // otherwise start steering again.
        stick.ResetInput();
        kit.Host.Step(3);
        Assert.False(stick.IsTouching);
        Assert.Equal(Vector2.Zero, stick.Direction);

        kit.Input.SetKey(Key.D, false);
        // This step lets the stick see the key up; setting it up and down within one frame would
        // leave the release unseen.
        kit.Host.Step();
        kit.Input.SetKey(Key.D, true);
        kit.Host.Step();
        AssertNear(new Vector2(1, 0), stick.Direction);
    }
}
