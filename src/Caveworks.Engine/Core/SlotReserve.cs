namespace Caveworks.Engine;

// Slot lists whose free slots wait on a stack (tweens, routines) make their slots ahead through this.
internal static class SlotReserve
{
    /// <summary>
    /// Makes slots with <paramref name="make"/> until there are <paramref name="count"/>. The new ones are taken
    /// after the slots already free, and among themselves in the order they would have been made one by one.
    /// </summary>
    public static void Grow<T>(List<T> slots, Stack<int> free, int count, Func<int, T> make)
    {
        if (count <= slots.Count) return;
        slots.EnsureCapacity(count);
        free.EnsureCapacity(count);
        int first = slots.Count;
        for (int i = first; i < count; i++) slots.Add(make(i));
        var spare = free.ToArray(); // top first
        free.Clear();
        for (int i = count - 1; i >= first; i--) free.Push(i);
        for (int i = spare.Length - 1; i >= 0; i--) free.Push(spare[i]);
    }
}
