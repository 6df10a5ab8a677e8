/*
 * Keeps records in a circular array: the live ones fill Count slots from the oldest, wrapping at
 * the end, and index reads, enumeration and resizing share that oldest-first mapping.
 */
using System.Collections;

namespace Caveworks.Engine;

/// <summary>The newest starts a <see cref="SilentAudioDevice"/> saw, oldest first; a full ring overwrites its oldest.</summary>
internal sealed class PlayRecordRing(int capacity) : IReadOnlyList<AudioPlayRecord>
{
    private AudioPlayRecord[] items = new AudioPlayRecord[capacity];
    private int start;

    public int Count { get; private set; }

    public int Capacity => items.Length;

    public AudioPlayRecord this[int index]
    {
        get
        {
            // The cast turns a negative index into a huge value, so one comparison rejects both
            // ends.
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The ring holds {Count} records.");
            return items[(start + index) % items.Length];
        }
    }

    public void Add(in AudioPlayRecord record)
    {
        if (Count < items.Length)
        {
            items[(start + Count) % items.Length] = record;
            Count++;
            return;
        }
        items[start] = record;
        // The slot after the overwritten one now holds the oldest record.
        start = (start + 1) % items.Length;
    }

    /// <summary>Changes the capacity, keeping the newest records that fit.</summary>
    public void Resize(int newCapacity)
    {
        if (newCapacity == items.Length) return;
        var next = new AudioPlayRecord[newCapacity];
        int keep = Math.Min(Count, newCapacity);
        // Must read through the indexer before items is swapped; 5 records cut to 3 copies indexes
        // 2, 3 and 4.
        for (int i = 0; i < keep; i++) next[i] = this[Count - keep + i];
        items = next;
        start = 0;
        Count = keep;
    }

    public void Clear()
    {
        // Also releases the clip name strings; capacity is unchanged.
        Array.Clear(items);
        start = 0;
        Count = 0;
    }

    public IEnumerator<AudioPlayRecord> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
