/*
 * Reflects over a behaviour type to learn which Behaviour hooks it overrides, and caches the
 * answer as a bit mask per type so that later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Caveworks.Engine;

[Flags]
internal enum HookMask
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    OnDisable = 1 << 2,
    Start = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    FixedUpdate = 1 << 6,
    OnTriggerEnter = 1 << 7,
    OnTriggerExit = 1 << 8,
    OnCollisionEnter = 1 << 9,
    OnApplicationQuit = 1 << 10,
    OnApplicationPause = 1 << 11,
    OnDestroy = 1 << 12,
}

/// <summary>Which hooks a behaviour type overrides, decided once per type so empty hooks cost nothing.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> cache = new();

    public static HookMask For(Type type) => cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Keeps overrides only: inherited Behaviour methods are dropped, and so is a
            // same-named method that does not override one.
            if (method.DeclaringType == typeof(Behaviour) || method.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
            // Matching is by name, so an enum member must be spelled exactly like its hook method.
            if (Enum.TryParse<HookMask>(method.Name, out var hook)) mask |= hook;
        }
        return mask;
    }
}
