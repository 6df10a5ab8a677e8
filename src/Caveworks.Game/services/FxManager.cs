using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Shows pooled effects for a fixed time: each effect's pool is named after it.</summary>
public static class FxManager
{
    /// <summary>
    /// Spawns the effect <paramref name="fxName"/> from its pool at <paramref name="position"/> and puts it back
    /// after <paramref name="deactiveDuration"/> seconds of real time (so it also ends while the game is paused).
    /// </summary>
    public static Transform SpawnFx(string fxName, Vector3 position, float deactiveDuration)
    {
        var world = World.Current ?? throw new InvalidOperationException("FxManager.SpawnFx was called with no world running.");
        var go = world.Pools.Spawn(fxName, position, Quaternion.Identity);
        world.Pools.Despawn(go, deactiveDuration, realtime: true);
        return go.Transform;
    }
}
