using Caveworks.Engine;

namespace Caveworks;

/// <summary>Where saves live, and clearing them for <c>--reset</c>.</summary>
public static class SavedData
{
    /// <summary>The save files this game writes; <c>--reset</c> removes only these, never the folder or other files in it.</summary>
    private static readonly string[] OwnedFilePatterns = ["store.json", "store.json.*", "*.jsonl"];

    /// <summary><paramref name="overrideDir"/>, else $XDG_DATA_HOME/caveworks, else ~/.local/share/caveworks.</summary>
    public static string Folder(string? overrideDir) => Path.GetFullPath(DataPaths.DataDirectory(overrideDir));

    /// <summary>Deletes the game's save files in <paramref name="folder"/>; returns how many went.</summary>
    public static int Clear(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (var pattern in OwnedFilePatterns)
            foreach (var file in Directory.EnumerateFiles(folder, pattern, SearchOption.TopDirectoryOnly))
            {
                File.Delete(file);
                removed++;
            }
        return removed;
    }
}
