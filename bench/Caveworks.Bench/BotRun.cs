using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Bench;

/// <summary>
/// The game as a player first starts it, played by the bot headless as fast as the machine steps it: a fresh
/// data folder with the desktop's file store (so saves and the services' files are real), the loading scene,
/// the intro, then level after level. <see cref="Step"/> advances one frame and says when a level's gameplay
/// appeared or its win was saved. The data folder is deleted on dispose.
/// </summary>
internal sealed class BotRun : IDisposable
{
    public enum Moment { None, LevelStarted, LevelWon }

    private Player? player;
    private int wonLevel;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public CountingLogSink LogLines { get; } = new();
    public AutoplayBot Bot { get; }
    public string DataDirectory { get; }

    /// <summary>The saved level of the gameplay being played; 0 before the first one appears.</summary>
    public int Level { get; private set; }

    /// <summary>
    /// Simulated seconds since the run began, as a player's clock would count them: frames × their length, the
    /// stretches with the game stood still (an advertisement open) included.
    /// </summary>
    public double Now => World.Time.RealtimeAsDouble;

    /// <summary>Simulated seconds (<see cref="Now"/>) at which the current level's gameplay appeared.</summary>
    public double LevelStartedAt { get; private set; }

    /// <summary>Simulated seconds since the level started (or since the run started, before the first one).</summary>
    public double SecondsOnLevel => Now - LevelStartedAt;

    public BotRun(int seed)
    {
        DataDirectory = Directory.CreateTempSubdirectory("caveworks-bench-").FullName;
        Host = new HeadlessHost(seed, log: new Log(LogLines));
        World.Resources.ContentRoot = GameSetting.AssetsDirectory;
        World.Store = new FileKeyValueStore(DataPaths.StoreFile(DataDirectory), World.Log);
        GameScenes.Start(World);
        Bot = AutoplayBot.Create(World);
    }

    /// <summary>One frame; then whether a new level's caveman appeared or the saved level moved past the one played.</summary>
    public Moment Step()
    {
        Host.Step();
        var now = Player.Instance;
        if (now != null && now != player && now.Exists)
        {
            player = now;
            // A caveman made again on the same level (nothing does that today) is not a new level.
            if (Profile.Instance.Level != Level)
            {
                Level = Profile.Instance.Level;
                LevelStartedAt = Now;
                return Moment.LevelStarted;
            }
        }
        if (Level > 0 && wonLevel != Level && Profile.Instance.Level > Level)
        {
            wonLevel = Level;
            return Moment.LevelWon;
        }
        return Moment.None;
    }

    /// <summary>The managed heap after a full, compacting collection, in megabytes.</summary>
    public static double HeapMegabytesAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
