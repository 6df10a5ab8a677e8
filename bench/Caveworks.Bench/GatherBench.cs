using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Bench;

/// <summary>
/// The gameplay scene at work: a level of 20 trees, 4 mines and 200 loose items, the caveman standing at a
/// grove and chopping on his own (trees fall, logs fly, regrow), stepped headless after a warm-up.
/// </summary>
public sealed class GatherBench : IBench
{
    private const int Trees = 20;
    private const int Mines = 4;
    private const int LooseItems = 200;
    private const int WarmUpFrames = 3600;
    private const int Frames = 1800;

    public string Name => "gather";

    public void Run(BenchContext context)
    {
        using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        var world = host.World;
        world.Resources.ContentRoot = GameSetting.AssetsDirectory;
        world.Store = new MemoryKeyValueStore();
        string path = Gameplay.TemplatePath(Profile.Instance.Level);
        var parts = GameplayScene.Build(world, Template(), path);
        host.Step(WarmUpFrames);
        var worker = parts.Player.Worker;
        if (worker.CurrentState != WorkerStateKey.CutTree && worker.AttackTagert == null)
            Console.Error.WriteLine($"gather: the caveman is not chopping (state {worker.CurrentState})");

        var times = BenchContext.TimeFrames(Frames, () => host.Step());
        double bytes = BenchContext.BytesPerCall(Frames, () => host.Step());
        context.Metric("ms_per_frame", BenchContext.Median(times), "ms");
        context.Metric("bytes_per_frame", bytes, "bytes");
    }

    private static LevelTemplate Template()
    {
        var t = new LevelTemplate { File = "gather", MapRadius = 20f, PlayerStart = Vector3.Zero, LogsPerPiece = 3 };
        // A grove right in front of him, the rest scattered around.
        t.Trees.Add(new LevelTreePlacement { Position = new Vector3(0, 0, 1.7f), Pieces = 5 });
        t.Trees.Add(new LevelTreePlacement { Position = new Vector3(-1.2f, 0, 1.5f), Pieces = 4 });
        t.Trees.Add(new LevelTreePlacement { Position = new Vector3(1.3f, 0, 1.4f), Pieces = 3 });
        for (int i = 3; i < Trees; i++)
        {
            float a = i * 2.39996f, r = 6f + (i % 5) * 1.6f;
            t.Trees.Add(new LevelTreePlacement { Position = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r + 3f), Pieces = 3 + i % 3 });
        }
        for (int i = 0; i < Mines; i++)
        {
            float a = i * MathF.Tau / Mines + 0.4f;
            t.Mines.Add(new LevelMinePlacement { Position = new Vector3(MathF.Cos(a) * 15f, 0, MathF.Sin(a) * 15f), Type = i % 2 == 0 ? ItemType.Stone : ItemType.Gem });
        }
        // Out of his reach, so they lie there as loose items do while he works.
        for (int i = 0; i < LooseItems; i++)
        {
            float a = i * 2.39996f, r = 11f + (i % 7) * 0.9f;
            t.Items.Add(new LevelItemPlacement { Position = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), Type = (ItemType)(i % 4) });
        }
        return t;
    }
}
