/*
 * Checks that a win never leaves a save in which the new level is paired with the old level's
 * deliveries. FlushWatchingStore wraps a memory store and records the saved state at each flush
 * that has something to write. The test seeds level 3 with a part-delivered building, builds the
 * scene, triggers the win and examines just the flushes made from then on.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.flow;

/// <summary>What a crash during the win would leave on disk: every flush is seen as the file it would write.</summary>
public sealed class WinSaveTests
{
    /// <summary>Remembers, at each flush, the saved level and whether the main building's deliveries were on disk.</summary>
    private sealed class FlushWatchingStore(string buildingKey) : IKeyValueStore
    {
        private readonly MemoryKeyValueStore inner = new();
        public readonly List<(int Level, bool Deliveries)> Flushed = new();

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();

        public void Flush()
        {
            // A flush with nothing pending would write no file, so it is not recorded.
            if (!inner.HasUnflushedChanges) return;
            inner.Flush();
            // Level 0 marks a flush made before any profile was saved.
            int level = inner.HasKey(Profile.SaveKey) ? UserData.FromJson(inner.GetString(Profile.SaveKey)).Level : 0;
            Flushed.Add((level, inner.HasKey(buildingKey)));
        }
    }

    [Fact]
    public void EveryWriteDuringTheWin_HoldsEitherTheLevelPlayedWithItsDeliveries_OrTheNextLevelWithNone()
    {
        using var w = new GameplayWorld();
        var store = new FlushWatchingStore(Building.DefaultID);
        store.SetString(Profile.SaveKey, new UserData { PlayNumber = 1, Level = 3 }.ToJson());
        // Part of the building's list already delivered, as a player resuming the level has it.
        store.SetString(Building.DefaultID, BuildingSaveData.ToJson(new Dictionary<ItemType, int> { [ItemType.Wood] = 2 }));
        // The seed is flushed before the world gets the store, so it counts as already on disk and
        // not as part of a later write.
        store.Flush();
        w.World.Store = store;
        var template = LevelTemplate.Load(w.World, 3);
        template.MainBuildings.Clear();
        // The template is cut down to one building, whose deliveries are watched under
        // Building.DefaultID, the same key that was seeded above.
        template.MainBuildings.Add(new MainBuildingPlacement { Position = new Vector3(7f, 0f, -7f) });
        var parts = GameplayScene.Build(w.World, template, Gameplay.TemplatePath(3));
        w.Host.Step();
        Assert.Equal(3, Profile.Instance.Level);
        // Flushes from the seed and from building the scene are counted here and skipped later.
        int before = store.Flushed.Count;

        parts.Gameplay.ChangeState(GameStateKey.Win);
        w.Host.StepSeconds(2);

        var during = store.Flushed.Skip(before).ToList();
        Assert.NotEmpty(during);
        // From level 3 the win must lead to level 4. Each write has to hold that level with the
        // building's key gone; a write with the level raised but the key still there would give
        // the next level deliveries it never received.
        foreach (var (level, deliveries) in during)
            Assert.True(level == 4 && !deliveries, $"a write held level {level} with{(deliveries ? "" : "out")} the building's deliveries");
    }
}
