namespace Caveworks.Engine;

/// <summary>
/// Content paths are relative, '/'-separated names ("Levels/Level3", "Sounds/NemGiao"). Anything that could
/// point outside the content root (rooted paths, drive letters, '..') or name the same file two ways
/// ('.', empty segments, backslashes) is refused, whether it comes from code or from a data file.
/// </summary>
internal static class ContentPath
{
    public static void Validate(string? path)
    {
        if (path == null) throw new ArgumentNullException(nameof(path));
        string? problem = Check(path);
        if (problem != null) throw new ContentException(Quote(path), null, problem);
    }

    private static string? Check(string path)
    {
        if (path.Length == 0 || string.IsNullOrWhiteSpace(path)) return "a content path cannot be empty";
        if (path[0] == '/' || path[0] == '\\' || Path.IsPathRooted(path) || path.Contains(':'))
            return "a content path must be relative to the content root";
        if (path.Contains('\\')) return "a content path separates folders with '/', not '\\'";
        foreach (char c in path)
            if (char.IsControl(c)) return "a content path cannot contain control characters";
        foreach (var segment in path.Split('/'))
        {
            if (segment == "..") return "a content path cannot contain '..'";
            if (segment.Length == 0 || segment == ".") return "a content path cannot contain empty or '.' segments";
        }
        return null;
    }

    /// <summary>A hostile path is shown escaped and shortened so it cannot break the one-line message.</summary>
    private static string Quote(string path)
    {
        var shown = path.Length > 120 ? path[..120] + "…" : path;
        var sb = new System.Text.StringBuilder(shown.Length + 2).Append('\'');
        foreach (char c in shown) sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.Append('\'').ToString();
    }

    /// <summary>The file for a valid content path under <paramref name="root"/>; checked again after normalising.</summary>
    public static string Resolve(string root, string path)
    {
        Validate(path);
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, path));
        var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ContentException(path, null, "a content path must stay inside the content root");
        return full;
    }
}
