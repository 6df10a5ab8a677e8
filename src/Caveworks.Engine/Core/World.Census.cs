/*
 * Measures how much a world holds at one moment. TakeCensus makes two separate walks: CensusWalk
 * goes down the object trees of the scenes and counts objects, components and pools, while
 * HeldWalk reads by reflection the fields of the state slots and the scene manager, counting event
 * subscribers and collection items and how many of them belong to destroyed objects. Each walker
 * gathers into its own public fields, which end up in a WorldCensus beside counts read from the
 * running systems. Both are made afresh for each census, so only the cached field names outlive a
 * call.
 */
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
        // The persistent scene goes first and is skipped in the loop, so its objects count once
        // even when LoadedScenes lists it too.
        counter.Scene(Scenes.PersistentScene);
        foreach (var scene in Scenes.LoadedScenes)
            if (scene != Scenes.PersistentScene) counter.Scene(scene);
        // Ordinal order does not depend on the machine's culture, so the lists of two censuses
        // line up by name.
        counter.Pools.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        var held = new HeldWalk();
        // A slot is null for a kind this world has not used yet, as slot numbers are handed out
        // for the whole process.
        foreach (var state in stateSlots)
            if (state != null) held.State(state);
        // The scene manager outlives every scene: a scene's object that listens to it must stop on its destroy.
        held.Members(Scenes);
        held.Counts.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        // The physics field is read directly, as the Physics property would create a physics world
        // just to report zero bodies.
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
            Held = held.Counts,
            StaleRegistrations = held.Stale,
        };
    }

    // What the class-wide homes hold: subscribers of their events, items of their collections, and the same in the
    // registered instances. Reflection, as the census is never taken per frame.
    private sealed class HeldWalk
    {
        /// <summary>
        /// DeclaredOnly goes with the loop in Members, which climbs the base types itself: a base's
        /// private fields are seen only that way, and its public ones would otherwise be counted
        /// twice.
        /// </summary>
        private const System.Reflection.BindingFlags Fields =
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;

        public readonly List<WorldCensus.HeldCount> Counts = new();
        public int Stale;

        /// <summary>
        /// Unwraps a registration slot so that the registered instance itself is examined; other
        /// state is walked as it is. A destroyed instance still in its slot adds one to Stale and
        /// its fields are not read; an empty slot adds nothing.
        /// </summary>
        public void State(object state)
        {
            var type = state.GetType();
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(RegisteredSlot<>))
            {
                var value = type.GetField(nameof(RegisteredSlot<object>.Value))!.GetValue(state);
                if (value == null) return;
                if (IsDead(value)) { Stale++; return; }
                Members(value);
                return;
            }
            Members(state);
        }

        // Made once per field, so that censuses kept side by side for hours share their names.
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, System.Reflection.FieldInfo), string> names = new();

        /// <summary>
        /// Strips the decoration from an auto-property's backing field, leaving the property's
        /// name. The owner's runtime type goes in front, so an inherited field is listed under the
        /// concrete class.
        /// </summary>
        private static string HeldName(Type owner, System.Reflection.FieldInfo field) =>
            names.GetOrAdd((owner, field), static k => TypeName(k.Item1) + "." + k.Item2.Name.Replace(">k__BackingField", "").TrimStart('<'));

        /// <summary>
        /// Adds one entry per delegate or collection field that is not empty: an event with three
        /// handlers, one of them on a destroyed component, gives 3 items and 1 dead.
        /// </summary>
        public void Members(object owner)
        {
            // The engine's own base classes hold the object's plumbing, not what the game keeps.
            for (var t = owner.GetType(); t != null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                foreach (var field in t.GetFields(Fields))
                {
                    var value = field.GetValue(owner);
                    int items = 0, dead = 0;
                    if (value is Delegate d)
                    {
                        foreach (var one in d.GetInvocationList())
                        {
                            items++;
                            if (IsDeadTarget(one.Target)) dead++;
                        }
                    }
                    else if (value is System.Collections.IEnumerable sequence and not string and not Array && IsCollection(value.GetType()))
                    {
                        foreach (var item in sequence)
                        {
                            items++;
                            if (IsDeadItem(item)) dead++;
                        }
                    }
                    if (items > 0) Counts.Add(new WorldCensus.HeldCount(HeldName(owner.GetType(), field), items, dead));
                }
        }

        /// <summary>
        /// HashSet implements only the generic interface, hence the second test. A type with
        /// neither is not enumerated, as looping over a lazy sequence would run its code.
        /// </summary>
        private static bool IsCollection(Type type) =>
            typeof(System.Collections.ICollection).IsAssignableFrom(type) ||
            type.GetInterfaces().Any(static i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IReadOnlyCollection<>));

        private static bool IsDead(object? o) => o switch
        {
            Component c => !c.Exists,
            GameObject g => g.IsDestroyed,
            _ => false,
        };

        // A delegate's target, or the closure a lambda captured it in.
        private static bool IsDeadTarget(object? target)
        {
            // A delegate to a static method has no target, so nothing can have died.
            if (target == null) return false;
            if (IsDead(target)) return true;
            var type = target.GetType();
            if (!type.Name.Contains("DisplayClass", StringComparison.Ordinal)) return false;
            // One destroyed object among the captured variables is enough to make the subscriber
            // dead.
            foreach (var field in type.GetFields(Fields))
                if (IsDead(field.GetValue(target))) return true;
            return false;
        }

        /// <summary>
        /// Dictionary entries arrive as boxed pairs, and either side can make one dead: a destroyed
        /// GameObject key counts even if its value is a plain number. Values go through this whole
        /// test again, so a delegate stored as a value is judged by its target.
        /// </summary>
        private static bool IsDeadItem(object? item)
        {
            if (item is Delegate d) return IsDeadTarget(d.Target);
            if (IsDead(item)) return true;
            var type = item?.GetType();
            if (type is { IsGenericType: true } && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
                return IsDead(type.GetProperty("Key")!.GetValue(item)) || IsDeadItem(type.GetProperty("Value")!.GetValue(item));
            return false;
        }

        private static string TypeName(Type type)
        {
            string name = type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(",", type.GetGenericArguments().Select(TypeName)) + ">" : type.Name;
            // A type nested in a generic one has the open definition as its declaring type, and a
            // type parameter's declaring type is that definition again; without the parameter
            // check the recursion would not end.
            return type.DeclaringType != null && !type.IsGenericParameter ? TypeName(type.DeclaringType) + "." + name : name;
        }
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

        /// <summary>
        /// Inactive objects count too, as only destruction is tested. A destroyed object takes its
        /// whole subtree out of the count.
        /// </summary>
        private void Visit(GameObject go)
        {
            if (go.IsDestroyed) return;
            Objects++;
            foreach (var c in go.components)
                if (!c.IsDestroyed) Components++;
            // A pool is found through the PoolRoot on an object in the tree and left out once
            // removed. The walk still goes on below, so objects parented there add to Objects as
            // well.
            if (go.GetComponent<PoolRoot>()?.Pool is { IsRemoved: false } pool)
                Pools.Add(new WorldCensus.PoolCount(pool.Name, pool.FreeCount, pool.SpawnedCount));
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject);
        }
    }
}
