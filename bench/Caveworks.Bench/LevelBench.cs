using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Bench;

/// <summary>
/// A returning player's third level at work: its three factories built to the top level and kept busy (a
/// feeder stands in for the carriers, topping up inputs and carrying off products), the trader and the
/// upgrade building standing, five hired workers on their tasks; stepped headless after a warm-up long enough
/// for the workers' item pools, timers and tweens to reach their size.
/// </summary>
public sealed class LevelBench : IBench
{
    private const int LevelNumber = 3;
    private const int HiredWorkers = 5;
    private const int WarmUpFrames = 6 * 3600; // 6 min at the host's 1/60, as the frame-allocation test
    private const int Frames = 1800;

    public string Name => "level";

    public void Run(BenchContext context)
    {
        using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        var (feeder, factories) = Setup(host);
        feeder.ResetCounts();
        var times = BenchContext.TimeFrames(Frames, () => host.Step());
        double bytes = BenchContext.BytesPerCall(Frames, () => host.Step());
        int working = feeder.FactoriesWorking();
        context.Metric("ms_per_frame", BenchContext.Median(times), "ms");
        context.Metric("bytes_per_frame", bytes, "bytes");
        context.Metric("factories_working", working, "factories");
        context.Metric("products_made", feeder.Products, "items");
        if (feeder.Products == 0) throw new InvalidOperationException("level: the factories made nothing while measured");
        if (working != factories) throw new InvalidOperationException($"level: only {working} of {factories} factories produced while measured");
    }

    /// <summary>Builds the level on <paramref name="host"/> and warms it up; the feeder and the number of factories.</summary>
    internal static (BusyLevel.Feeder Feeder, int Factories) Setup(HeadlessHost host)
    {
        // Saved as the player left them: every slot built to its top level, every input store full.
        var (parts, template, feeder) = BusyLevel.Start(host, LevelNumber, HiredWorkers, inputFill: 1f, topUpBelow: 1f);
        host.Step(WarmUpFrames);

        var factories = FactoryManager.Instance?.LiveFactories ?? throw new InvalidOperationException("level: no factory manager in the scene");
        if (factories.Count != template.FactorySlots.Count)
            throw new InvalidOperationException($"level: {factories.Count} of the level's {template.FactorySlots.Count} factories stand");
        var buildings = BaseManager.Instance;
        if (buildings?.Businessman is not { GameObject.ActiveInHierarchy: true } || buildings.UpgradeBuilding is not { GameObject.ActiveInHierarchy: true })
            throw new InvalidOperationException("level: the trader or the upgrade building is missing");
        int ai = parts.Workers.Workers.Count(w => !w.IsPlayer);
        if (ai != HiredWorkers) throw new InvalidOperationException($"level: {ai} hired workers arrived, not {HiredWorkers}");
        return (feeder, factories.Count);
    }
}
