namespace Caveworks.Engine;

/// <summary>
/// The game's small settings store: typed int and string entries under string keys. Reads and writes are
/// in memory; <see cref="Flush"/> makes them durable. Main thread only.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The int stored under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or stored as a string.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>The string stored under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or stored as an int.</summary>
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>Stores the characters of <paramref name="value"/> as a string; the stores keep them without making one per save.</summary>
    void SetString(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());

    /// <summary>True when the key holds a value of either type.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes every change so far durable. Does nothing when nothing changed since the last flush.</summary>
    void Flush();

    /// <summary>True while the latest flush could not make the changes durable (the game warns the player).</summary>
    bool LastFlushFailed => false;
}
