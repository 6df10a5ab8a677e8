/*
 * Pins the saved form of the player's profile: its exact JSON text, its defaults, and how reading
 * copes with old, partly wrong or unreadable text. ToJson is the reference that SaveTo must match
 * through reused buffers, and FromJson is checked by writing its result out again. Single bad
 * members fall back to their defaults, while text that is no JSON object throws.
 */
namespace Caveworks.Game.Tests.core;

public class UserDataTests
{
    /// <summary>
    /// The whole text of a default record, so a renamed, reordered or added member, or a changed
    /// default, fails the tests that compare with it. Level starts at 1 and the sound, music and
    /// vibration switches are on; the rest are 0 or false.
    /// </summary>
    private const string FreshJson =
        "{\"PlayNumber\":0,\"Level\":1,\"CoinAmount\":0,\"PlayerStackLevel\":0,\"PlayerSpeedLevel\":0,\"WorkerLevel\":0," +
        "\"SoundOn\":true,\"MusicOn\":true,\"VibrateOn\":true,\"BoosterSpeedAdsWatchedNumber\":0,\"BoosterStackAdsWatchedNumber\":0," +
        "\"BoosterWorkerAdsWatchedNumber\":0,\"FlyDinoSkill\":0,\"MeoteorSkill\":0,\"IsTutorial_LevelFinish\":false," +
        "\"IsTutorial_Chop10WoodComplete\":false,\"IsTutorial_MakeOilComplete\":false,\"IsTutorial_MakeOilCollected\":false," +
        "\"IsTutorial_Chop10WoodForFactoryComplete\":false,\"IsTutorial_Chop10WoodForFactoryNumber\":0," +
        "\"IsTutorial_BuildFactory1Complete\":false,\"IsTutorial_BuildFactory2Complete\":false,\"IsTutorial_BuildFactory3Complete\":false," +
        "\"IsTutorial_BuildFactory4Complete\":false,\"IsTutorial_HuntDinorComplete\":false,\"IsTutorial_BuyAWorkerComplete\":false," +
        "\"IsTutorial_TakeMeatComplete\":false,\"IsTutorial_TradeComplete\":false,\"IsTutorial_MagicalComplete\":false," +
        "\"IsTutorial_FlyDinoComplete\":false}";

    [Fact]
    public void FreshRecord_WritesCompactJson_InSavedMemberOrder()
    {
        Assert.Equal(FreshJson, new UserData().ToJson());
    }

    [Fact]
    public void SaveTo_StoresToJsonsText_AgainAndAgain_ThroughItsKeptBuffers()
    {
        var store = new Caveworks.Engine.MemoryKeyValueStore();
        var buffers = new UserData.SaveBuffers();
        var d = new UserData { Level = 7, CoinAmount = 123456 };
        d.SaveTo(store, "profile", buffers);
        Assert.Equal(d.ToJson(), store.GetString("profile"));
        d.CoinAmount = 5; // a shorter text over a longer one
        d.SaveTo(store, "profile", buffers);
        Assert.Equal(d.ToJson(), store.GetString("profile"));
        // A different record under a different key goes through the same buffers, and nothing of
        // the earlier profile may show in its text.
        new UserData().SaveTo(store, "other", buffers);
        Assert.Equal(FreshJson, store.GetString("other"));
    }

    [Fact]
    public void Record_RoundTripsEveryKindOfMember()
    {
        var d = new UserData { PlayNumber = 3, Level = 7, CoinAmount = 1234, SoundOn = false, MeoteorSkill = SkillState.Using, IsTutorial_FlyDinoComplete = true };
        var back = UserData.FromJson(d.ToJson());
        Assert.Equal(d.ToJson(), back.ToJson());
        Assert.Equal(SkillState.Using, back.MeoteorSkill);
        // Enum members are saved as numbers, so renumbering SkillState would change the meaning of
        // existing saves.
        Assert.Contains("\"MeoteorSkill\":3", d.ToJson());
    }

    /// <summary>
    /// Blank or null text counts as having no save yet and gives defaults, unlike malformed text,
    /// which throws.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void EmptyText_GivesFreshRecord(string? text) => Assert.Equal(FreshJson, UserData.FromJson(text).ToJson());

    [Fact]
    public void OlderRecord_MissingMembersKeepDefaults_UnknownMembersIgnored()
    {
        var d = UserData.FromJson("{\"Level\":4,\"CoinAmount\":50,\"SomethingNew\":[1,2]}");
        Assert.Equal(4, d.Level);
        Assert.Equal(50, d.CoinAmount);
        Assert.True(d.MusicOn);
        Assert.Equal(SkillState.Ready, d.FlyDinoSkill);
    }

    [Fact]
    public void WrongKindOfMember_KeepsItsDefault_AndIsReported()
    {
        var problems = new List<string>();
        // Level has the wrong JSON type, and 42 is a number but not an accepted SkillState. Both
        // are reported by name, and CoinAmount between them is still read, so one bad member does
        // not end the reading.
        var d = UserData.FromJson("{\"Level\":\"five\",\"CoinAmount\":9,\"FlyDinoSkill\":42}", problems);
        Assert.Equal(1, d.Level);
        Assert.Equal(9, d.CoinAmount);
        Assert.Equal(SkillState.Ready, d.FlyDinoSkill);
        Assert.Equal(new[] { "Level", "FlyDinoSkill" }, problems);
    }

    /// <summary>
    /// The cases are a cut-off object, valid JSON whose root is an array, and plain text. ThrowsAny
    /// also accepts types derived from JsonException, which the parser itself may throw.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\":")]
    [InlineData("[1,2,3]")]
    [InlineData("not json")]
    public void UnreadableText_Throws(string text) => Assert.ThrowsAny<System.Text.Json.JsonException>(() => UserData.FromJson(text));
}
