namespace Caveworks.Engine;

/// <summary>
/// A content file or path is wrong. The message is one line naming the file and, when known, the JSON
/// field: <c>GameSetting.json: field 'ItemStacks[3].Icon': expected a string, got the number 5</c>.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>The content path or file name the problem is in.</summary>
    public string File { get; }

    /// <summary>The JSON field path (<c>ItemStacks[3].Icon</c>), or null when the problem is not in one field.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the file and field.</summary>
    public string Problem { get; }

    public ContentException(string file, string? field, string problem, Exception? inner = null)
        : base(Format(file, field, problem), inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    private static string Format(string file, string? field, string problem)
    {
        var text = field != null ? $"{file}: field '{field}': {problem}" : $"{file}: {problem}";
        return text.ReplaceLineEndings(" ");
    }
}
