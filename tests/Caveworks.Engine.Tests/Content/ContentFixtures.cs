/*
 * Gives the content tests their JSON target types and a disposable content root. Settings nests
 * Look, which uses Kind; ContentFolder points a headless world's Resources at a fresh folder that
 * Write fills, and Dispose removes it.
 */
namespace Caveworks.Engine.Tests.Content;

public enum Kind { Meat, Wood, Stone }

public sealed class Look
{
    public required string Icon;
    public Kind Type;
    public float Scale = 1f;
    public string? Note;
}

public sealed class Settings
{
    public List<Look> ItemStacks = new();
    public Dictionary<string, int> Prices = new();
    public System.Numerics.Vector3 Spawn;
    public int Workers = 2;
}

/// <summary>A content root in a temporary folder, with a world whose resources read from it.</summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The extra level above assets belongs to this instance too, so tests can plant files just
    /// outside the root and Dispose still deletes them.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "caveworks-tests", Guid.NewGuid().ToString("N"), "assets");
    public HeadlessHost Host { get; } = new();
    public Resources Resources => Host.World.Resources;

    public ContentFolder()
    {
        Directory.CreateDirectory(Root);
        Host.World.ThrowOnHookException = true;
        Resources.ContentRoot = Root;
    }

    public void Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); } catch (IOException) { }
    }
}
