/*
 * Copies a live object tree in passes that must keep their order. CloneTree first builds the
 * objects, their transforms and shallow copies of their components, recording each original and
 * its copy in a map. Only with that map complete does RemapFields point references within the tree
 * at the copies and give arrays and standard collections their own instances. OnCloned follows,
 * and last the behaviours get their hooks and are refreshed. These passes run inside one lifecycle
 * batch; the other two overloads call the first, then set a pose or pick out a component.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Caveworks.Engine;

public sealed partial class World
{
    /// <summary>
    /// Clones a live hierarchy. Fields are copied; references to objects and components inside the original
    /// hierarchy are remapped to their copies (also inside arrays and lists); standard collections are copied,
    /// not shared; C# event and delegate fields start empty on the copy. The copy wakes up as one batch.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        if (original.IsDestroyed) throw new ArgumentException("Cannot clone a destroyed object.", nameof(original));
        // Keys compare by reference, so a component type that overrides Equals cannot make two
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Lifecycle.BeginBatch();
        try
        {
            // Into its own subtree (a pool whose template holds the pool's root): copy the hierarchy as it stands,
            // then hang it there, or the copy would meet itself among the children it is copying.
            var into = parent != null && IsWithin(parent, original.Transform) ? parent : null;
            var copy = CloneTree(original, into != null ? null : parent, map);
            if (into != null) copy.Transform.SetParent(into, false);
            if (parent != null && worldPositionStays)
            {
                // Matches the original in world space for position and rotation only. Without a
                // parent the flag has no effect.
                copy.Transform.Position = original.Transform.Position;
                copy.Transform.Rotation = original.Transform.Rotation;
            }
            // Transforms are skipped: CloneTree makes them new and fills them through their own
            // copy methods.
            foreach (var pair in map)
                if (pair.Value is Component c && c is not Transform) RemapFields(c, map);
            // Runs after all remapping, so an OnCloned that follows a reference to another part of
            // the tree lands on the copy.
            foreach (var pair in map)
                if (pair.Value is Component c) c.OnCloned();
            // RemapFields leaves the fields declared by Behaviour alone, so the hook table is set
            // here from the copy's own type.
            foreach (var pair in map)
                if (pair.Value is Component c && c is Behaviour b) { b.hooks = HookTable.For(b.GetType()); Lifecycle.RefreshBehaviour(b); }
            return copy;
        }
        finally
        {
            // Closes the batch even when an OnCloned throws.
            Lifecycle.EndBatch();
        }
    }

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiate(original, parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>Clones the component's whole object and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = Instantiate(original.GameObject, parent);
        var index = original.GameObject.components.IndexOf(original);
        return (T)go.components[index];
    }

    /// <summary>
    /// Starts at t itself, so cloning an object directly under itself also counts as within.
    /// </summary>
    private static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Copies one object, then its children beneath the new transform, parents first. The transform
    /// is created from the source's runtime type, so a Transform subclass keeps its type but needs
    /// a public parameterless constructor.
    /// </summary>
    private GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var transform = (Transform)Activator.CreateInstance(src.Transform.GetType())!;
        var go = new GameObject(this, src.Name, transform, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        transform.CopyLocalFrom(src.Transform);
        transform.CopyFrom(src.Transform);
        // Switched off before the components are added, so they attach to an object that is
        // already inactive.
        if (!src.ActiveSelf) go.SetActive(false);
        map[src] = go;
        map[src.Transform] = transform;
        // Starts at 1 because the transform was made and mapped above.
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            if (c.IsDestroyed) continue;
            // The shallow copy runs no constructor and starts with the source's field values,
            // identity included, so those are reset before Attach ties it to the new object.
            var clone = (Component)CloneMethod.Invoke(c, null)!;
            clone.Detach();
            clone.IsDestroyed = false;
            clone.InstanceId = NextId();
            clone.Attach(go);
            go.components.Add(clone);
            // Makes the copy visible to searches by type, and writes its own indexSlot over the
            // one copied from the source.
            ComponentsByType.Add(clone);
            map[c] = clone;
        }
        foreach (var child in src.Transform.children) CloneTree(child.GameObject, transform, map);
        return go;
    }

    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection.
    /// </summary>
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// Climbs to just below Component, since a type does not report its bases' private fields.
    /// Fields of plain value types, such as int or Vector3, are left out, as the shallow copy
    /// already duplicated them.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType) fields.Add(f);
        return fields.ToArray();
    });

    private static void RemapFields(Component clone, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(clone.GetType()))
        {
            if (f.DeclaringType == typeof(Behaviour)) continue;
            var value = f.GetValue(clone);
            if (value == null) continue;
            // Left in place, the delegate would have the copy call the original's subscribers.
            if (value is Delegate) { f.SetValue(clone, null); continue; }
            var remapped = RemapValue(value, map);
            if (!ReferenceEquals(remapped, value)) f.SetValue(clone, remapped);
        }
    }

    /// <summary>
    /// Returns the same reference when nothing needs replacing, which tells RemapFields to skip the
    /// write. An object outside the cloned tree is not in the map, so a turret's reference to its
    /// own barrel moves to the new barrel while its reference to the player stays.
    /// </summary>
    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        if (value is GameObject || value is Component)
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (value is string) return value;
        var type = value.GetType();
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            // Elements are visited only where their declared type can hold an engine reference;
            // other arrays need just the copy.
            if (IsEngineRef(type.GetElementType()!))
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e) copy.SetValue(RemapValue(e, map), i);
            return copy;
        }
        if (type.IsGenericType && value is IEnumerable)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type, value)!;
                if (IsEngineRef(type.GetGenericArguments()[0]))
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is { } e) list[i] = RemapValue(e, map);
                return list;
            }
            // The container is new but its entries are not remapped: a copied set of GameObjects
            // still holds the original's objects.
            if (def == typeof(HashSet<>) || def == typeof(Dictionary<,>) || def == typeof(Queue<>))
            {
                // Runtime collections are copied so original and clone never share state.
                return Activator.CreateInstance(type, value)!;
            }
        }
        // Anything else, such as an instance of an ordinary class, stays shared by original and
        // copy.
        return value;
    }

    /// <summary>
    /// A declared type of object counts too, since such an element may turn out to be a component
    /// or a GameObject.
    /// </summary>
    private static bool IsEngineRef(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(object);
}
