namespace Caveworks.Game;

/// <summary>Designer data that cannot be used; the message is one line naming the file and the field.</summary>
public sealed class DesignDataException : Exception
{
    public string File { get; }
    public string Field { get; }

    public DesignDataException(string file, string field, string problem)
        : base($"{file}: field '{field}': {problem}")
    {
        File = file;
        Field = field;
    }
}
