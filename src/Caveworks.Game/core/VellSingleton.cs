namespace Caveworks.Game;

/// <summary>
/// Base of a persistent service that lives on its own object for the rest of the run. A copy that a later
/// scene brings along removes itself. Subclasses with creation work override Awake and call
/// <see cref="ServiceSingleton{T}.RegisterInstance"/> first, going on only when it returns true.
/// </summary>
public abstract class VellSingleton<T> : ServiceSingleton<T> where T : VellSingleton<T>
{
    private protected sealed override T Registrant() => this as T
        ?? throw new InvalidOperationException($"{GetType().Name} derives from VellSingleton<{typeof(T).Name}> but is not a {typeof(T).Name}.");
}
