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

var dataDir = SavedData.Folder(options.DataDir);
if (options.Reset)
{
    try
    {
        int removed = SavedData.Clear(dataDir);
        Console.WriteLine($"caveworks: cleared {removed} saved file(s) in {dataDir}");
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"caveworks: could not clear saved data in {dataDir}: {e.Message}");
        return 1;
    }
}

if (options.Headless)
{
    using var host = new HeadlessHost(options.Seed);
    host.World.Store = new FileKeyValueStore(DataPaths.StoreFile(dataDir), host.World.Log);
    if (!Open(host.World, options)) return 1;
    if (options.Frames > 0) host.Step(options.Frames);
    else if (options.Seconds > 0) host.StepSeconds(options.Seconds);
    else
    {
        Console.WriteLine("caveworks: running headless until the game quits (stop it with --frames or --seconds)");
        while (!host.World.QuitRequested) host.Step();
    }
    return 0;
}

WindowHost window;
try
{
    window = WindowSettings.Open(options, dataDir);
}
catch (Exception e)
{
    Console.Error.WriteLine($"caveworks: {e.Message}");
    return 1;
}
using (window)
{
    using var world = new World(options.Seed, null, window.Input);
    window.Platform.Apply(world);
    world.State<QuitOption>().Available = true; // a window can be quit from the settings
    world.Store = new FileKeyValueStore(DataPaths.StoreFile(dataDir), world.Log);
    if (!Open(world, options)) return 1;
    window.Run(world, options.Frames, options.Seconds, options.Screenshot);
    WindowSettings.Remember(window, dataDir);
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
return 0;

// The game's loading scene. False when the game's data cannot be read.
static bool Open(World world, CommandLineOptions options)
{
    try
    {
        _ = GameSetting.Instance; // read now, so a broken settings file stops the start with its message
        if (options.Level is int level)
        {
            // Saved at once, so the level holds even if the run stops before the profile's next save.
            Profile.Instance.Level = level;
            Profile.Instance.SaveData();
        }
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
