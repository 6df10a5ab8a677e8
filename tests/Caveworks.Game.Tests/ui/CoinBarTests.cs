/*
 * Drives the coin bar of a built gameplay screen through balance changes, checking its text at
 * once and its scale over the following frames.
 */
namespace Caveworks.Game.Tests.ui;

public class CoinBarTests
{
    [Fact]
    public void CoinBar_ShowsTheSavedBalance_AndPulsesOnceToATenthLargerOnEachChange()
    {
        using var w = new HudWorld(new UserData { CoinAmount = 40 });
        var bar = GameplayHudBuilder.Build(w.World).coinBar!;
        w.Host.Step();
        Assert.Equal("40", bar.mText!.Content);
        Assert.Equal(1f, bar.Transform.LocalScale.X);

        Profile.Instance.CoinAmout += 10;
        Assert.Equal("50", bar.mText.Content);
        // The scale is sampled once a frame, so the highest sample may fall just short of the true
        // peak of 1.1. Eighteen frames are enough for the bar to grow and return to 1.
        float peak = 1f;
        for (int i = 0; i < 18; i++)
        {
            w.Host.Step();
            peak = MathF.Max(peak, bar.Transform.LocalScale.X);
        }
        Assert.InRange(peak, 1.08f, 1.1f);
        Assert.Equal(1f, bar.Transform.LocalScale.X, 3);

        bar.GameObject.SetActive(false);
        Profile.Instance.CoinAmout += 5;
        Assert.Equal("50", bar.mText.Content);
        // Shown again, it catches up with what changed while it was hidden.
        bar.GameObject.SetActive(true);
        Assert.Equal("55", bar.mText.Content);
    }
}
