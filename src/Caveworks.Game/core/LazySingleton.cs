namespace Caveworks.Game;

/// <summary>
/// Base of a persistent service that is usually made on first use of <see cref="ServiceSingleton{T}.Instance"/>.
/// A copy placed in a later scene removes itself. Subclasses with creation work override Awake and call
/// <see cref="ServiceSingleton{T}.RegisterInstance"/> first, going on only when it returns true.
/// </summary>
public abstract class LazySingleton<T> : ServiceSingleton<T> where T : LazySingleton<T>
{
    // The T of this object is registered, whichever component of it was the copy.
    private protected sealed override T Registrant() => GetComponent<T>()
        ?? throw new InvalidOperationException($"{GetType().Name} derives from LazySingleton<{typeof(T).Name}> but its object has no {typeof(T).Name}.");
}
