using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Where the desktop ads and analytics services keep their files: the folder given, else beside the store when it
/// is a file. A world whose store keeps nothing on disk (tests, tools) gets no folder: its services write nothing,
/// rather than into the player's own data folder.
/// </summary>
internal static class AnalyticsDataFolder
{
    public static string? Resolve(World world, string? overrideDirectory)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return DataPaths.DataDirectory(overrideDirectory);
        // The host hands the store its data folder (--data-dir included), so follow it.
        if (world.Store is FileKeyValueStore file && Path.GetDirectoryName(Path.GetFullPath(file.FilePath)) is { Length: > 0 } folder)
            return folder;
        return null;
    }
}
