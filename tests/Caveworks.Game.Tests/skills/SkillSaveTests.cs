/*
 * Feeds the profile a saved record with an unusable skill value and checks that loading repairs
 * that one field. The store is filled before the profile is first read, since that read does the
 * parsing.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.skills;

/// <summary>A skill state in the saved record that is no state at all.</summary>
public sealed class SkillSaveTests
{
    [Theory]
    [InlineData("7")]
    [InlineData("-1")]
    [InlineData("\"Ready\"")]
    [InlineData("1.5")]
    public void BadSkillNumber_LoadsAsReady_WithOneErrorNamingTheKey_AndKeepsTheRest(string value)
    {
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(log: new Log(log));
        var store = new MemoryKeyValueStore();
        // Good fields stand on both sides of the bad one, so a load that stopped there would lose
        // FlyDinoSkill.
        store.SetString(Profile.SaveKey, "{\"Level\":5,\"MeoteorSkill\":" + value + ",\"FlyDinoSkill\":2}");
        host.World.Store = store;

        var data = Profile.Instance.UserData;
        Assert.Equal(SkillState.Ready, data.MeoteorSkill);
        Assert.Equal(SkillState.Hide, data.FlyDinoSkill);
        Assert.Equal(5, data.Level);
        var error = Assert.Single(log.Errors);
        Assert.Contains("MeoteorSkill", error);
        Assert.Contains(Profile.SaveKey, error);
    }
}
