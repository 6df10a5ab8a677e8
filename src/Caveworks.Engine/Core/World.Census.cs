namespace Caveworks.Engine;

public sealed partial class World
{
    /// <summary>
    /// Counts what the world holds now by walking every loaded scene. It allocates and walks everything: for soak
    /// runs, tools and tests, never per frame. Main thread only.
    /// </summary>
    public WorldCensus TakeCensus()
    {
        var counter = new CensusWalk();
        counter.Scene(Scenes.PersistentScene);
        foreach (var scene in Scenes.LoadedScenes)
            if (scene != Scenes.PersistentScene) counter.Scene(scene);
        counter.Pools.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return new WorldCensus
        {
            Objects = counter.Objects,
            Components = counter.Components,
            FrameHooks = Lifecycle.updates.Count + Lifecycle.lateUpdates.Count + Lifecycle.fixedUpdates.Count,
            Routines = Routines.ActiveCount,
            Tweens = tweens?.ActiveCount ?? 0,
            PhysicsBodies = physics?.BodyCount ?? 0,
            TimedDestroys = timedDestroy.Count,
            Pools = counter.Pools,
        };
    }

    private sealed class CensusWalk
    {
        public int Objects, Components;
        public readonly List<WorldCensus.PoolCount> Pools = new();

        public void Scene(Scene scene)
        {
            var roots = scene.RootObjects;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        }

        private void Visit(GameObject go)
        {
            if (go.IsDestroyed) return;
            Objects++;
            foreach (var c in go.components)
                if (!c.IsDestroyed) Components++;
            if (go.GetComponent<PoolRoot>()?.Pool is { IsRemoved: false } pool)
                Pools.Add(new WorldCensus.PoolCount(pool.Name, pool.FreeCount, pool.SpawnedCount));
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject);
        }
    }
}
