using Caveworks.Engine;

namespace Caveworks;

/// <summary>Where saves live, and clearing them for <c>--reset</c>.</summary>
public static class SavedData
{
    /// <summary>The save files this game writes; <c>--reset</c> removes only these, never the folder or other files in it.</summary>
    private static readonly string[] OwnedFilePatterns = ["store.json", "store.json.*", "*.jsonl"];

    /// <summary>Copies of damaged saves: possibly the only copy of the player's progress, so a reset keeps them.</summary>
    public const string DamagedCopyPattern = DataPaths.StoreFileName + ".corrupt-*";

    /// <summary><paramref name="overrideDir"/>, else $XDG_DATA_HOME/caveworks, else ~/.local/share/caveworks.</summary>
    public static string Folder(string? overrideDir) => Path.GetFullPath(DataPaths.DataDirectory(overrideDir));

    /// <summary>What a reset did: how many files went, and the damaged-save copies it kept.</summary>
    public readonly record struct ClearResult(int Removed, IReadOnlyList<string> Kept);

    /// <summary>Deletes the game's save files in <paramref name="folder"/>, keeping copies of damaged saves.</summary>
    public static ClearResult Clear(string folder)
    {
        if (!Directory.Exists(folder)) return new ClearResult(0, []);
        var kept = Directory.EnumerateFiles(folder, DamagedCopyPattern, SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal).ToList();
        int removed = 0;
        foreach (var pattern in OwnedFilePatterns)
            foreach (var file in Directory.EnumerateFiles(folder, pattern, SearchOption.TopDirectoryOnly))
            {
                if (kept.Contains(file)) continue;
                File.Delete(file);
                removed++;
            }
        return new ClearResult(removed, kept);
    }
}
