/*
 * Checks that the save warning follows the result of the latest save: a failed flush brings the
 * banner up, it stays over further frames, and the next save that works takes it down.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.ui;

public class SaveWarningTests
{
    [Fact]
    public void Hud_ShowsTheSaveWarning_WhileSavingFails_AndHidesItWhenASaveWorksAgain()
    {
        using var w = new HudWorld();
        GameplayHudBuilder.Build(w.World);
        var warning = w.World.FindFirstObjectOfType<SaveWarning>()!;
        var profile = Profile.Instance;
        w.Host.Step();
        Assert.False(warning.Shown);

        w.Store.FailFlushes = true;
        profile.CoinAmout = 5;
        profile.SaveData();
        w.Host.Step();
        Assert.True(warning.Shown);
        Assert.Equal(SaveWarning.Message, warning.banner!.GetComponentInChildren<Text>()!.Content);
        w.Host.Step(3);
        Assert.True(warning.Shown);

        w.Store.FailFlushes = false;
        // Saves again once flushing works, giving the warning a success to react to.
        profile.SaveData();
        w.Host.Step();
        Assert.False(warning.Shown);
    }
}
