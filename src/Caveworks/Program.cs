using Caveworks;
using Caveworks.Engine;
using Caveworks.Game;
using Caveworks.Platform.Raylib;

var options = CommandLineOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"caveworks: {error} (see --help)");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLineOptions.Usage);
    return 0;
}

// Game data, data folder, lock, reset and log file, in that order: nothing is written before the data is read.
using var session = GameSession.Begin(options, out int refused);
if (session == null) return refused;

if (options.Headless)
{
    using (var host = new HeadlessHost(options.Seed, log: session.Log))
    {
        session.Attach(host.World);
        if (!Open(host.World, options)) return 1;
        if (options.Frames > 0) host.Step(options.Frames);
        else if (options.Seconds > 0) host.StepSeconds(options.Seconds);
        else
        {
            Console.WriteLine("caveworks: running headless until the game quits (stop it with --frames or --seconds)");
            while (!host.World.QuitRequested) host.Step();
        }
    }
    return session.Finish(0);
}

WindowHost window;
try
{
    window = WindowSettings.Open(options, session.DataDirectory);
}
catch (Exception e)
{
    Console.Error.WriteLine($"caveworks: {e.Message}");
    return 1;
}
using (window)
{
    using var world = new World(options.Seed, session.Log, window.Input);
    window.Platform.Apply(world);
    world.State<QuitOption>().Available = true; // a window can be quit from the settings
    session.Attach(world);
    if (!Open(world, options)) return 1;
    // While the loading screen shows, a spare thread builds the level once unseen, so the shared content is
    // made and the gameplay code compiled before the real scene is built in one frame.
    int warmLevel = options.Level ?? Profile.Instance.Level;
    new Thread(() => ContentWarmup.BuildLevel(warmLevel, w => window.Renderer.Rehearse(w, TimeSpan.FromSeconds(30)), withBot: options.Autoplay)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Content warm-up" }.Start();
    window.ShowFrameStats = options.Fps;
    window.Run(world, options.Frames, options.Seconds, options.Screenshot);
    if (options.Fps) Console.WriteLine($"caveworks: {window.Stats.Summarize()}");
    WindowSettings.Remember(window, session.DataDirectory);
    if (options.Screenshot != null)
    {
        if (!window.Renderer.LastScreenshotSaved)
        {
            Console.Error.WriteLine($"caveworks: the screenshot '{options.Screenshot}' was not written");
            return 1;
        }
        Console.WriteLine($"caveworks: screenshot saved to {options.Screenshot}");
    }
}
return session.Finish(0);

// The game's loading scene. False when the game's data cannot be read.
static bool Open(World world, CommandLineOptions options)
{
    try
    {
        // Played, not saved: the session's store is read-only for a run with a chosen level.
        if (options.Level is int level) Profile.Instance.Level = level;
        GameScenes.Start(world);
        // The bot plays through the world's input, so it works the same headless and in the window.
        if (options.Autoplay) AutoplayBot.Create(world);
        return true;
    }
    catch (DesignDataException e)
    {
        Console.Error.WriteLine($"caveworks: {e.Message}");
        return false;
    }
}
