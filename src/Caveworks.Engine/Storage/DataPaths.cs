namespace Caveworks.Engine;

/// <summary>Where the player's data lives: <c>$XDG_DATA_HOME/caveworks/</c>, else <c>~/.local/share/caveworks/</c>, unless a folder is given.</summary>
public static class DataPaths
{
    public const string FolderName = "caveworks";

    /// <summary>File name of the settings store inside the data folder.</summary>
    public const string StoreFileName = "store.json";

    /// <summary>The data folder: <paramref name="overrideDirectory"/> (the <c>--data-dir</c> option) when given, else the user's.</summary>
    public static string DataDirectory(string? overrideDirectory = null) =>
        DataDirectory(overrideDirectory, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule over a given environment, so it can be checked without touching the real one.</summary>
    public static string DataDirectory(string? overrideDirectory, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return Path.GetFullPath(overrideDirectory);
        // A relative XDG_DATA_HOME is invalid by its own rules and is ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
        if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("No home folder and no XDG_DATA_HOME: pass a data folder explicitly.");
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>Full path of the store file in the data folder.</summary>
    public static string StoreFile(string? overrideDirectory = null) => Path.Combine(DataDirectory(overrideDirectory), StoreFileName);
}
