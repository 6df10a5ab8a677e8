/*
 * Checks that an effect from FxManager appears at once at the requested place and goes back to its
 * pool after its lifetime, counted in real time so that a frozen game does not hold it.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.services;

public class FxManagerTests
{
    [Theory]
    [InlineData(EffectLibrary.FxHitStone)]
    [InlineData(EffectLibrary.FxHitGem)]
    [InlineData(EffectLibrary.FxHitTree)]
    public void SpawnFx_ShowsTheEffectWhereAsked_AndReturnsItToItsPoolAfterItsTime_EvenWithTheGameFrozen(string fxName)
    {
        using var w = new ServiceWorld();
        var pool = w.World.Pools.GetPool(fxName);
        var at = new Vector3(3f, 1f, -2f);
        w.World.Time.TimeScale = 0f;

        var fx = FxManager.SpawnFx(fxName, at, 2f);

        Assert.True(fx.GameObject.ActiveInHierarchy);
        Assert.Equal(at, fx.Position);
        Assert.True(fx.GameObject.GetComponentsInChildren<ParticleSystem>().Sum(p => p.AliveCount) > 0);
        // 1.95 and then 0.1 seconds bracket the lifetime of 2: still spawned before it, returned
        // by 2.05.
        w.Host.StepSeconds(1.95);
        Assert.Equal(1, pool.SpawnedCount);
        w.Host.StepSeconds(0.1);

        Assert.False(fx.GameObject.ActiveSelf);
        Assert.Equal(0, pool.SpawnedCount);
        // Getting the same object back proves that it was pooled and not destroyed.
        Assert.Same(fx.GameObject, w.World.Pools.Spawn(fxName));
    }
}
