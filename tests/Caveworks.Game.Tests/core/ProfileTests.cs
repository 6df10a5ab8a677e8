/*
 * Exercises the player profile against an in-memory store: creation on first access, loading and
 * repairing a saved record, coin notices, batched saving and saving on quit. Each test first calls
 * World, which builds a headless world and puts any saved text in its store; only then does it
 * touch Profile.Instance, since that access creates the profile and reads the record. Steps of the
 * host drive the delayed writes. The tests then look at the record, the store's text and write
 * count, or the logged errors.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.core;

public class ProfileTests
{
    private static (HeadlessHost Host, MemoryKeyValueStore Store, MemoryLogSink Log) World(string? saved = null)
    {
        var log = new MemoryLogSink();
        var host = new HeadlessHost(log: new Log(log));
        host.World.ThrowOnHookException = true;
        var store = new MemoryKeyValueStore();
        // Without a saved text the key stays absent, which is how a first start looks to the
        // profile.
        if (saved != null) store.SetString(Profile.SaveKey, saved);
        // The store must be in place before anything asks for Profile.Instance, or the record
        // would not be read from it.
        host.World.Store = store;
        return (host, store, log);
    }

    [Fact]
    public void FirstStart_GivesAFreshRecord_ThatSurvivesSceneLoads()
    {
        var (host, _, _) = World();
        using var _h = host;
        var p = Profile.Instance;
        Assert.Equal(0, p.UserData.PlayNumber);
        Assert.Equal(1, p.Level);
        Assert.True(p.UserData.SoundOn && p.UserData.MusicOn && p.UserData.VibrateOn);
        // Living in the persistent scene is what lets the profile outlast a scene load.
        Assert.Equal(SceneManager.PersistentSceneName, p.GameObject.Scene!.Name);
        Assert.Same(p, Profile.Instance);
    }

    [Fact]
    public void FirstAskedForInsideABuildBatch_AnswersWithTheSavedRecord_AndLivesOutsideTheSceneBeingBuilt()
    {
        var (host, store, log) = World(new UserData { Level = 7, CoinAmount = 40 }.ToJson());
        using var _h = host;
        var world = host.World;
        int seenLevel;
        Profile p;
        using (world.Batch())
        {
            p = Profile.Instance;
            // Read inside the batch on purpose: code that builds a scene needs the saved level
            // before the batch closes.
            seenLevel = p.Level;
            // The saved 40 becomes 45 in memory only; a second read of the store would bring back
            // 40.
            p.UserData.CoinAmount += 5;
        }
        Assert.Equal(7, seenLevel);
        Assert.Equal(SceneManager.PersistentSceneName, p.GameObject.Scene!.Name);
        // Its Awake, when it comes, does not read the record a second time over changes made meanwhile.
        Assert.Equal(45, p.UserData.CoinAmount);
        // A full frame after the batch must neither replace the instance nor log an error.
        host.Step();
        Assert.Same(p, Profile.Instance);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void CoinAmout_RaisesTheNoticeOnlyOnARealChange_AfterStoringIt()
    {
        var (host, _, _) = World();
        using var _h = host;
        var p = Profile.Instance;
        var seen = new List<int>();
        // Reads the stored field and not a passed value, so a notice raised before storing would
        // record the old amount.
        Action handler = () => seen.Add(p.UserData.CoinAmount);
        Profile.OnCoinChanged += handler;
        try
        {
            // A fresh record already holds 0, so this is no change; of the three assignments only
            // the first 15 may raise the notice.
            p.CoinAmout = 0;
            p.CoinAmout = 15;
            p.CoinAmout = 15;
        }
        finally
        {
            // The event is static, so a handler left attached would go on being called by later
            // tests.
            Profile.OnCoinChanged -= handler;
        }
        Assert.Equal(new[] { 15 }, seen);
    }

    [Fact]
    public void ManyRequestsInOneFrame_MakeOneWrite_AtTheNextUpdate()
    {
        var (host, store, _) = World();
        using var _h = host;
        var p = Profile.Instance;
        // Lets any write caused by the profile's own start happen before the count is taken.
        host.Step();
        int before = store.WriteCount;
        p.UserData.Level = 3;
        p.RequestSave();
        p.RequestSave();
        p.RequestSave();
        // RequestSave only marks the record for saving; nothing reaches the store until the next
        // step.
        Assert.Equal(before, store.WriteCount);
        host.Step();
        Assert.Equal(before + 1, store.WriteCount);
        Assert.Contains("\"Level\":3", store.GetString(Profile.SaveKey));
        // Further frames without a request must not write again, so the mark has to be cleared by
        // the save.
        host.Step(3);
        Assert.Equal(before + 1, store.WriteCount);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void Quitting_SavesTheRecord_AndDropsTheHuntStepUnlessFactory2WasBuilt(bool factory2, bool hunt, bool expectedHunt)
    {
        var (host, store, _) = World();
        var p = Profile.Instance;
        p.UserData.IsTutorial_BuildFactory2Complete = factory2;
        p.UserData.IsTutorial_HuntDinorComplete = hunt;
        host.World.Quit();
        // Reads back from the store, not from the profile in memory, since the stored text is what
        // the next start loads. With factory2 false and hunt true, the saved hunt flag is false.
        var saved = UserData.FromJson(store.GetString(Profile.SaveKey));
        Assert.Equal(expectedHunt, saved.IsTutorial_HuntDinorComplete);
        Assert.Equal(factory2, saved.IsTutorial_BuildFactory2Complete);
        host.Dispose();
    }

    [Fact]
    public void OlderRecord_LoadsWithDefaultsForMissingMembers()
    {
        var (host, _, log) = World("{\"PlayNumber\":4,\"Level\":6}");
        using var _h = host;
        var p = Profile.Instance;
        Assert.Equal(4, p.UserData.PlayNumber);
        Assert.Equal(6, p.Level);
        // SoundOn is absent from the saved text; it must come out as true, the default, and not as
        // the false of a bare bool.
        Assert.True(p.UserData.SoundOn);
        Assert.Empty(log.Errors);
    }

    // Saved numbers the game cannot play with: a level of 0 soft-locks, int.MaxValue overflows on the next win.
    [Theory]
    [InlineData("Level", "0", 1)]
    [InlineData("Level", "-4", 1)]
    [InlineData("Level", "2147483647", UserData.MaxLevel)]
    [InlineData("CoinAmount", "-50", 0)]
    [InlineData("PlayerStackLevel", "999", 10)]
    [InlineData("PlayerSpeedLevel", "-1", 0)]
    [InlineData("WorkerLevel", "11", 10)]
    [InlineData("PlayNumber", "-3", 0)]
    [InlineData("BoosterSpeedAdsWatchedNumber", "7", 1)]
    public void OutOfRangeNumbers_AreClampedOnLoad_WithOneErrorNamingTheField(string field, string saved, int expected)
    {
        // In the CoinAmount row the key occurs twice, first with 40 and then with -50, and the
        // later value has to count for the clamp to give 0.
        var (host, _, log) = World($"{{\"CoinAmount\":40,\"{field}\":{saved},\"SoundOn\":false}}");
        using var _h = host;
        var p = Profile.Instance;
        // Reflection lets one test body serve every row; the field name must match a public int
        // field of UserData exactly.
        var value = (int)typeof(UserData).GetField(field)!.GetValue(p.UserData)!;
        Assert.Equal(expected, value);
        var error = Assert.Single(log.Errors);
        Assert.Contains($"'{Profile.SaveKey}': {field} {saved} is outside", error);
        Assert.False(p.UserData.SoundOn); // the rest of the record is read as saved
        // The CoinAmount row is left out because there the coins themselves are clamped.
        if (field != "CoinAmount") Assert.Equal(40, p.CoinAmout);
    }

    [Fact]
    public void NumbersAtTheEdgesOfTheirRanges_LoadUntouched()
    {
        // Both ends of the allowed ranges are inclusive: level 1, upgrade levels 0 and 10, no
        // coins and one watched ad load without an error.
        var (host, _, log) = World("{\"Level\":1,\"CoinAmount\":0,\"PlayerStackLevel\":10,\"PlayerSpeedLevel\":10,\"WorkerLevel\":0,\"BoosterStackAdsWatchedNumber\":1}");
        using var _h = host;
        var d = Profile.Instance.UserData;
        Assert.Equal((1, 0, 10, 10, 0, 1), (d.Level, d.CoinAmount, d.PlayerStackLevel, d.PlayerSpeedLevel, d.WorkerLevel, d.BoosterStackAdsWatchedNumber));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void UnreadableRecord_GivesAFreshOne_KeepsTheOldTextAside_AndLogsOneError()
    {
        // The text breaks off after the comma, so nothing of it is used: the level becomes 1, not
        // 7.
        var (host, store, log) = World("{\"Level\":7,");
        using var _h = host;
        var p = Profile.Instance;
        Assert.Equal(1, p.Level);
        // The broken text is kept character for character under a separate key, so a later save of
        // the fresh record does not destroy it.
        Assert.Equal("{\"Level\":7,", store.GetString(Profile.UnreadableKey));
        Assert.Single(log.Errors);
        Assert.Contains(Profile.SaveKey, log.Errors.Single());
    }

    [Fact]
    public void ASecondProfile_RemovesItself_AndNeverSaves()
    {
        var (host, store, _) = World();
        using var _h = host;
        var first = Profile.Instance;
        // The first profile settles before the writes are counted, so a rise afterwards would
        // belong to the copy.
        host.Step();
        int writes = store.WriteCount;
        var second = host.World.CreateObject("Profile copy").AddComponent<Profile>();
        host.Step();
        // The copy destroys its whole game object, and the static Instance must still point to the
        // first profile.
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(writes, store.WriteCount);
        Assert.Same(first, Profile.Instance);
    }

    [Theory]
    [InlineData(FactoryType.Factory1)]
    [InlineData(FactoryType.Factory4)]
    public void FactoryTutorialFlags_ReadAndWriteTheirOwnField(FactoryType type)
    {
        var (host, _, _) = World();
        using var _h = host;
        var p = Profile.Instance;
        p.SetTutorialBuildFactoryCompleted(type, true);
        Assert.True(p.IsTutorialBuildFactoryCompleted(type));
        // For Factory4 this expects false, which shows that setting one factory's flag leaves the
        // flag of Factory1 alone.
        Assert.Equal(type == FactoryType.Factory1, p.UserData.IsTutorial_BuildFactory1Complete);
        // A value without a flag of its own is refused with an exception; answering false would
        // pass for a tutorial not yet completed.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => p.IsTutorialBuildFactoryCompleted((FactoryType)9));
        Assert.Contains("not exist found factory : 9", e.Message);
    }
}
