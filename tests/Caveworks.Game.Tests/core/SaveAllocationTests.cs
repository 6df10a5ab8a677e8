using Caveworks.Engine;

namespace Caveworks.Game.Tests.core;

/// <summary>
/// The records the game writes on every change (the player's stack, the main building's deliveries, the profile)
/// make no garbage once their buffers are warm, changed text or not, while no sink keeps debug lines.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class SaveAllocationTests
{
    [Fact]
    public void WarmSaves_OfTheStackTheBuildingAndTheProfile_AllocateNothing()
    {
        using var host = new HeadlessHost(log: new Log(new ConsoleLogSink(LogLevel.Warning)));
        var world = host.World;
        var store = new MemoryKeyValueStore();
        world.Store = store;
        var stack = world.CreateObject("Stack").AddComponent<ItemStack>();
        var received = new Dictionary<ItemType, int> { [ItemType.Wood] = 1, [ItemType.Stone] = 1 };
        var buffer = new char[8];
        var profile = new UserData();
        var profileBuffers = world.State<UserData.SaveBuffers>();

        void SaveAll(int round)
        {
            stack.saveItems.Add((ItemType)(round % 8));
            if (stack.saveItems.Count > 20) stack.saveItems.RemoveAt(0);
            stack.SaveItems("stack");
            received[ItemType.Wood] = round;
            int n = BuildingSaveData.Write(received, ref buffer);
            store.SetString("building", buffer.AsSpan(0, n));
            profile.CoinAmount = round * 37;
            profile.SaveTo(store, "profile", profileBuffers);
        }

        for (int round = 0; round < 40; round++) SaveAll(round); // the buffers grow to their size
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 40; round < 60; round++) SaveAll(round);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(profile.ToJson(), store.GetString("profile"));
        Assert.Equal(BuildingSaveData.ToJson(received), store.GetString("building"));
        Assert.Equal("[" + string.Join(",", stack.saveItems.Select(t => (int)t)) + "]", store.GetString("stack"));
    }
}
