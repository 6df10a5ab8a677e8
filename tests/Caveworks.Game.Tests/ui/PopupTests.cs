/*
 * Tests the base Popup together with PopupAnimation on a bare canvas, without the game's HUD.
 * BuildPopup wires a root object, a content child and the animation, and hands back the popup
 * switched off. The tests then call Show or Hide, advance the host clock and read the content's
 * scale, which starts at 0 and ends at 1, along with the number of completions.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.ui;

public class PopupTests
{
    /// <summary>
    /// Counts Init calls, so a test can tell that showing the popup twice does not initialise it
    /// twice.
    /// </summary>
    private sealed class CountingPopup : Popup
    {
        public int inits;
        public override void Init() => inits++;
    }

    private static (CountingPopup Popup, Transform Content) BuildPopup(HudWorld w, bool ignoreTimeScale = false)
    {
        CountingPopup popup;
        Transform content;
        using (w.World.Batch())
        {
            var canvas = UiFactory.CreateCanvas(w.World);
            var root = UiFactory.CreateRect(canvas.Transform, "Popup");
            content = UiFactory.CreateRect(root, "Content");
            var animation = root.GameObject.AddComponent<PopupAnimation>();
            animation.group = root.GameObject;
            animation.content = content;
            animation.ignoreTimeScale = ignoreTimeScale;
            popup = root.GameObject.AddComponent<CountingPopup>();
        }
        // Leaves the popup hidden, the state from which the tests call Show.
        popup.GameObject.SetActive(false);
        return (popup, content);
    }

    [Fact]
    public void Show_WhileAlreadyShowing_RestartsTheScaleFromZero_AndCompletesOnlyTheLastShow()
    {
        using var w = new HudWorld();
        var (popup, content) = BuildPopup(w);
        int completes = 0;
        popup.OnComplete(() => completes++);
        Assert.Equal(1, popup.inits);
        Assert.False(popup.IsShowing);

        Assert.Same(popup, popup.Show());
        Assert.True(popup.IsShowing);
        w.Host.StepSeconds(0.3);
        Assert.True(content.LocalScale.X > 0.2f, $"scale {content.LocalScale.X} half-way through the show");

        popup.Show();
        Assert.Equal(0f, content.LocalScale.X);
        // This is 0.8 s after the first Show but only 0.5 s after the second. A show ends within
        // 0.65 s, so a completion left over from the first would have been counted by now.
        w.Host.StepSeconds(0.5);
        Assert.Equal(0, completes);
        w.Host.StepSeconds(0.15);
        Assert.Equal(1f, content.LocalScale.X, 3);
        Assert.Equal(1, completes);
        Assert.Equal(1, popup.inits);
    }

    [Fact]
    public void Hide_SwitchesTheGroupOff_AndRunsTheCompletionInTheSameCall()
    {
        using var w = new HudWorld();
        var (popup, content) = BuildPopup(w);
        popup.Show();
        w.Host.StepSeconds(0.2);
        // Taken part-way through the show; the same value a second later proves that Hide stopped
        // the animation.
        var scaleAtHide = content.LocalScale;
        int completes = 0;
        popup.OnComplete(() => completes++);

        popup.Hide();

        Assert.False(popup.IsShowing);
        // No frame has run since Hide, so the completion came from inside that call.
        Assert.Equal(1, completes);
        w.Host.StepSeconds(1);
        Assert.Equal(1, completes);
        Assert.Equal(scaleAtHide, content.LocalScale);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Show_WithTheClockFrozen_PlaysOnlyOnRealTime(bool ignoreTimeScale, float scaleWhileFrozen)
    {
        using var w = new HudWorld();
        var (popup, content) = BuildPopup(w, ignoreTimeScale);
        w.World.Time.TimeScale = 0f;

        popup.Show();
        w.Host.StepSeconds(1);
        Assert.Equal(scaleWhileFrozen, content.LocalScale.X, 3);

        w.World.Time.TimeScale = 1f;
        // Longer than a whole show, so the popup that was held at 0 can now play to its end.
        w.Host.StepSeconds(0.7);
        Assert.Equal(1f, content.LocalScale.X, 3);
    }
}
