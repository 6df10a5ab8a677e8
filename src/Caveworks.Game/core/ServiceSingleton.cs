using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// What the two persistent service bases share: the registration slot, kept per world so a fresh world never
/// sees another world's service, and the lookup behind <see cref="Instance"/>. The bases differ only in which
/// component of a kept copy is registered.
/// </summary>
public abstract class ServiceSingleton<T> : Behaviour where T : ServiceSingleton<T>
{
    /// <summary>The registered instance; else the first active one in the loaded scenes; else a new object named after <typeparamref name="T"/>.</summary>
    public static T Instance
    {
        get
        {
            var world = Engine.World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance was asked with no world running.");
            ref var instance = ref world.Registered<T>();
            if (IsLive(instance)) return instance!;
            var found = world.FindFirstObjectOfType<T>();
            if (found != null) return instance = found;
            // Registered before its Awake, which comes later inside a build batch, so this lookup is answered.
            var created = (T)world.CreateObject(typeof(T).Name).AddComponent(typeof(T));
            world.Registered<T>() = created;
            return created;
        }
    }

    // A destroyed instance counts as absent.
    private static bool IsLive(T? candidate) => candidate != null && candidate.Exists;

    protected override void Awake() => RegisterInstance();

    /// <summary>The component of this copy that becomes the instance when the copy is kept.</summary>
    private protected abstract T Registrant();

    /// <summary>
    /// The creation hook: keeps this copy as the instance (and out of scene unloads), or, when another
    /// live instance is registered, switches this copy's object off and destroys it. True when kept.
    /// </summary>
    protected bool RegisterInstance()
    {
        ref var instance = ref World.Registered<T>();
        if (IsLive(instance) && !ReferenceEquals(instance, this))
        {
            // Switched off first so none of the copy's behaviours wake or run before the end-of-frame destroy.
            GameObject.SetActive(false);
            World.Destroy(GameObject);
            return false;
        }
        var own = Registrant();
        instance = own;
        World.Scenes.DontDestroyOnLoad(own.GameObject);
        return true;
    }
}
