/*
 * Checks the button through simulated pointer input: when a press counts as a click, how the image
 * is tinted, and what happens when a click handler hides its own button. Each test builds its own
 * UiTestKit, adds buttons and steps the host once so they are laid out before the pointer goes
 * down. The kit's pointer helpers then advance a frame each, so the assertions read state that the
 * UI has already updated.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The centre of the 1280 × 720 canvas. A 200 × 80 button centred here covers x 540 to 740 and
    /// y 320 to 400, so Outside lies well clear of it.
    /// </summary>
    private static readonly Vector2 Inside = new(640, 360);
    private static readonly Vector2 Outside = new(100, 100);

    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(true, false, true, 0)]    // dragged off before letting go
    [InlineData(false, true, true, 0)]    // pressed elsewhere, released on it
    [InlineData(true, true, false, 0)]    // not interactable
    public void Click_FiresOnlyForPressAndReleaseInside(bool pressInside, bool releaseInside, bool interactable, int expectedClicks)
    {
        using var kit = new UiTestKit();
        int clicks = 0;
        var button = kit.AddButton(kit.Canvas.Transform, "ok", Inside, new(200, 80));
        button.Click += () => clicks++;
        button.Interactable = interactable;
        kit.Host.Step();

        kit.Press(pressInside ? Inside : Outside);
        kit.Drag(releaseInside ? Inside : Outside);
        kit.Release();

        Assert.Equal(expectedClicks, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void PressedButton_IsTintedUntilReleased_AndGreyedWhenNotInteractable()
    {
        using var kit = new UiTestKit();
        var button = kit.AddButton(kit.Canvas.Transform, "ok", Inside, new(200, 80));
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(0.2f, 0.6f, 1f);
        kit.Host.Step();
        var normal = image.DrawColor;

        kit.Press(Inside);
        Assert.True(image.DrawColor.G < normal.G);
        Assert.Equal(new Color(0.2f, 0.6f, 1f), image.Color);   // the tint never overwrites the colour
        kit.Release();
        Assert.Equal(normal, image.DrawColor);

        button.Interactable = false;
        kit.Host.Step();
        Assert.True(image.DrawColor.A < 1f);
    }

    [Fact]
    public void ClickHandlerThatHidesItsButton_LeavesThePointerReadyForTheNextPress()
    {
        using var kit = new UiTestKit();
        var clicks = new List<string>();
        var front = kit.AddButton(kit.Canvas.Transform, "front", Inside, new(200, 80), clicks);
        var back = kit.AddButton(kit.Canvas.Transform, "back", Inside, new(200, 80), clicks);
        // Later siblings lie on top, so "back" must be moved to the front of the list to end up
        // underneath.
        back.Transform.SetAsFirstSibling();
        front.Click += () => front.GameObject.SetActive(false);
        kit.Host.Step();

        kit.Tap(Inside);
        // "front" is inactive by now, so the same spot has to reach "back".
        kit.Tap(Inside);

        Assert.Equal(new[] { "front", "back" }, clicks);
    }
}
