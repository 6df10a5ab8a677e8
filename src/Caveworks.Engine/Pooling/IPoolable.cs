namespace Caveworks.Engine;

/// <summary>
/// A component that resets itself when its pooled object is reused. Every component of the object and its
/// children that implements it is called, inactive children included.
/// </summary>
public interface IPoolable
{
    /// <summary>Runs after the object was placed and activated (after its Awake/OnEnable).</summary>
    void OnSpawned();

    /// <summary>Runs while the object is still active, just before it is deactivated and put back.</summary>
    void OnDespawned();
}
