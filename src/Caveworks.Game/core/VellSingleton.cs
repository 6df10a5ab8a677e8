using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Base of a persistent service that lives on its own object for the rest of the run. A copy that a later
/// scene brings along removes itself. Subclasses with creation work override Awake and call
/// <see cref="RegisterInstance"/> first, going on only when it returns true.
/// </summary>
public abstract class VellSingleton<T> : Behaviour where T : VellSingleton<T>
{
    // One per thread because worlds are per thread; an instance of another (older) world or a destroyed
    // one counts as absent, so a fresh world never sees a previous world's service.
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
            // Inside a build batch its Awake comes later; register it now so this lookup is answered.
            instance = created;
            return created;
        }
    }

    private static bool IsLive(T? candidate, World world) => candidate != null && candidate.Exists && candidate.World == world;

    protected override void Awake() => RegisterInstance();

    /// <summary>
    /// The creation hook: keeps this copy as the instance (and out of scene unloads), or, when another
    /// live instance is registered, switches this copy's object off and destroys it. True when kept.
    /// </summary>
    protected bool RegisterInstance()
    {
        if (this is not T self)
            throw new InvalidOperationException($"{GetType().Name} derives from VellSingleton<{typeof(T).Name}> but is not a {typeof(T).Name}.");
        if (IsLive(instance, World) && !ReferenceEquals(instance, self))
        {
            // Switched off first so none of the copy's behaviours wake or run before the end-of-frame destroy.
            GameObject.SetActive(false);
            World.Destroy(GameObject);
            return false;
        }
        instance = self;
        World.Scenes.DontDestroyOnLoad(GameObject);
        return true;
    }
}
