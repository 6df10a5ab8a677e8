namespace Caveworks.Game;

/// <summary>
/// The desktop's haptics: nothing vibrates; the patterns played while enabled are remembered (the newest
/// <see cref="MaxRecords"/>) so tests and the debug overlay can see them.
/// </summary>
public sealed class RecordingHaptics : IHapticsBackend
{
    private readonly List<HapticPattern> played = new(DefaultMaxRecords);

    public bool Enabled { get; set; } = true;

    public const int DefaultMaxRecords = 1024;

    /// <summary>How many patterns are remembered; the list has room for them from the start, so play never grows it.</summary>
    public int MaxRecords
    {
        get => maxRecords;
        set
        {
            maxRecords = Math.Max(1, value);
            played.EnsureCapacity(maxRecords);
        }
    }

    private int maxRecords = DefaultMaxRecords;

    /// <summary>Patterns played while enabled, oldest first.</summary>
    public IReadOnlyList<HapticPattern> Played => played;

    public void Play(HapticPattern pattern)
    {
        if (!Enabled) return;
        if (played.Count >= MaxRecords) played.RemoveRange(0, Math.Max(1, played.Count / 2));
        played.Add(pattern);
    }

    public void Clear() => played.Clear();
}
