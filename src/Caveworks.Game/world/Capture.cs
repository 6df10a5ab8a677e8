using System.Globalization;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Screenshots for the store page and bug reports: on its key, saves the screen as "path/time.png". Lives on
/// across scene loads. Headless there is no screen and it only logs.
/// </summary>
public sealed class Capture : Behaviour
{
    /// <summary>Folder the pictures go to (made if missing).</summary>
    public string path = "Screenshots";
    public Key Key = Key.Space;

    protected override void Awake() => World.Scenes.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key)) AA();
    }

    /// <summary>Saves a screenshot now, named after the game time in seconds.</summary>
    public void AA()
    {
        var file = path + "/" + Time.Time.ToString(CultureInfo.InvariantCulture) + ".png";
        var screen = World.ScreenCapture;
        if (screen == null)
        {
            Log.Info($"Capture: no screen, skipped {file}");
            return;
        }
        try
        {
            if (!string.IsNullOrEmpty(path)) Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Capture: cannot make the folder '{path}' ({e.Message}); no screenshot.");
            return;
        }
        screen.CaptureNextFrame(file);
        Log.Info($"Capture: {file}");
    }
}
