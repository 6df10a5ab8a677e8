using System.Collections.Concurrent;

namespace Caveworks.Game;

/// <summary>
/// The one rule for built content (the models' meshes, the baked material, the clips, the hint texture): it
/// depends on nothing but code, so one copy serves every world of the process. Each piece is built on first
/// use, from whichever thread asks first, published once, and never changed afterwards; a renderer that
/// tints its material works on its own copy. Two threads racing may both build, but all use the first copy.
/// </summary>
internal static class SharedContent
{
    /// <summary>The piece in <paramref name="slot"/>, built by <paramref name="build"/> if none is there yet.</summary>
    public static T Get<T>(ref T? slot, Func<T> build) where T : class =>
        Volatile.Read(ref slot) ?? Publish(ref slot, build);

    /// <summary>The piece for <paramref name="key"/>, built by <paramref name="build"/> if none is there yet.</summary>
    public static TValue Get<TKey, TValue>(ConcurrentDictionary<TKey, TValue> pieces, TKey key, Func<TKey, TValue> build) where TKey : notnull =>
        pieces.TryGetValue(key, out var piece) ? piece : pieces.GetOrAdd(key, build(key));

    private static T Publish<T>(ref T? slot, Func<T> build) where T : class
    {
        var made = build();
        return Interlocked.CompareExchange(ref slot, made, null) ?? made;
    }
}
