namespace Caveworks.Engine;

/// <summary>Sits on a pool's root object: when the root goes (its scene unloads), the pool goes with it.</summary>
internal sealed class PoolRoot : Behaviour
{
    internal ObjectPool? Pool;

    protected override void OnDestroy() => Pool?.OnRootDestroyed();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Pool = null;
    }
}
