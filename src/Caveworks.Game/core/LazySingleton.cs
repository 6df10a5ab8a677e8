using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Base of a persistent service that is usually made on first use of <see cref="Instance"/>. A copy placed
/// in a later scene removes itself. Subclasses with creation work override Awake and call
/// <see cref="RegisterInstance"/> first, going on only when it returns true.
/// </summary>
public abstract class LazySingleton<T> : Behaviour where T : LazySingleton<T>
{
    // Per thread, like worlds; an instance of another world or a destroyed one counts as absent.
    [ThreadStatic] protected static T? instance;

    /// <summary>The registered instance; else the first active one in the loaded scenes; else a new object named after <typeparamref name="T"/>.</summary>
    public static T Instance
    {
        get
        {
            var world = Engine.World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance was asked with no world running.");
            if (IsLive(instance, world)) return instance!;
            var found = world.FindFirstObjectOfType<T>();
            if (found != null) return instance = found;
            var created = (T)world.CreateObject(typeof(T).Name).AddComponent(typeof(T));
            instance = created;
            return created;
        }
    }

    private static bool IsLive(T? candidate, World world) => candidate != null && candidate.Exists && candidate.World == world;

    protected override void Awake() => RegisterInstance();

    /// <summary>
    /// The creation hook: when another live instance is registered this copy's object is switched off and
    /// destroyed; otherwise the <typeparamref name="T"/> of this object is registered and kept across loads.
    /// </summary>
    protected bool RegisterInstance()
    {
        if (IsLive(instance, World) && !ReferenceEquals(instance, this))
        {
            // Switched off first so none of the copy's behaviours wake or run before the end-of-frame destroy.
            GameObject.SetActive(false);
            World.Destroy(GameObject);
            return false;
        }
        var own = GetComponent<T>()
            ?? throw new InvalidOperationException($"{GetType().Name} derives from LazySingleton<{typeof(T).Name}> but its object has no {typeof(T).Name}.");
        instance = own;
        World.Scenes.DontDestroyOnLoad(own.GameObject);
        return true;
    }
}
