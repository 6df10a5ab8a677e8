/*
 * Checks which haptic pattern each game event plays and that the vibration setting silences them
 * all. The backend in these worlds is a recorder, so the assertions compare the list of patterns
 * played.
 */
namespace Caveworks.Game.Tests.services;

public class HapticManagerTests
{
    private static void PlayEveryEvent(HapticManager h)
    {
        h.HapticSpent();
        h.HapticReceive();
        h.HapticCollectCoin();
        h.HitTree();
        h.ThrowSpear();
        h.UpgradeFactorySuccess();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Events_PlayTheirPatterns_OnlyWhileVibrationIsOn(bool vibrateOn)
    {
        using var w = new ServiceWorld(vibrateOn: vibrateOn);
        var haptics = HapticManager.Instance;
        var recorder = Assert.IsType<RecordingHaptics>(haptics.Backend);
        w.Host.Step();

        PlayEveryEvent(haptics);

        // The order follows the calls in PlayEveryEvent, so a change there must be repeated here.
        HapticPattern[] expected = vibrateOn
            ? [HapticPattern.LightImpact, HapticPattern.LightImpact, HapticPattern.LightImpact, HapticPattern.RigidImpact, HapticPattern.RigidImpact, HapticPattern.Success]
            : [];
        Assert.Equal(expected, recorder.Played);
    }

    [Fact]
    public void UpdateSetting_SwitchesHapticsOffAtOnce()
    {
        using var w = new ServiceWorld();
        var haptics = HapticManager.Instance;
        var recorder = (RecordingHaptics)haptics.Backend;
        haptics.HitTree();

        w.Settings.VibrateOn = false;
        haptics.UpdateSetting();
        PlayEveryEvent(haptics);

        // The one pattern left is from the HitTree call made before the switch, which shows that
        // the recorder was working and that the six later events added nothing.
        Assert.Equal([HapticPattern.RigidImpact], recorder.Played);
    }
}
