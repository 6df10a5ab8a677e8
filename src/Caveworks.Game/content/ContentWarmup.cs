using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds a level once in a world of its own that nobody sees, so that what is made once per process (the
/// shared models, clips and icons, and the compiled code of the gameplay scene) is ready before the real
/// gameplay scene is built. A host runs it on a spare thread while its loading screen shows: built in the
/// activation frame instead, these took ≈ 250 ms of the first gameplay frame. Touches no other world.
/// </summary>
public static class ContentWarmup
{
    /// <summary>
    /// Builds level <paramref name="level"/> in a throw-away headless world and steps it a few frames; false if that
    /// failed (the real build will report why). <paramref name="rehearse"/>, when given, then gets the built
    /// world on this thread before it is thrown away, for a window to draw it once unseen
    /// (the first draw's uploads and first-use costs then fall on the loading screen too).
    /// </summary>
    /// <param name="withBot">A bot will play the level (the window's autoplay, the benchmarks): it plays the
    /// unseen level for a few frames too, so its first look at the real one is compiled already.</param>
    public static bool BuildLevel(int level, Action<World>? rehearse = null, bool withBot = false)
    {
        try
        {
            using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
            var world = host.World;
            world.Resources.ContentRoot = GameSetting.AssetsDirectory;
            var store = new MemoryKeyValueStore();
            store.SetString(Profile.SaveKey, new UserData { Level = level, PlayNumber = 1 }.ToJson());
            world.Store = store;
            string path = Gameplay.TemplatePath(level);
            var template = GameplayLevel.LoadTemplate(world, path);
            if (withBot) AutoplayBot.Create(world);
            GameplayScene.Build(world, template, path);
            // Two frames wake and start everything; a bot looks about on its first and sets off on its third.
            host.Step(withBot ? 4 : 2);
            rehearse?.Invoke(world);
            return true;
        }
        catch (Exception)
        {
            return false; // only a head start: the real build on the game's thread reports what is wrong
        }
    }
}
