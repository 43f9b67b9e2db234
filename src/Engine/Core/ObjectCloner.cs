/*
 * Duplicates a GameObject hierarchy in four passes whose order matters. CopyTree builds an
 * inactive copy of each object and records every source object, transform and component beside its
 * copy in one shared map. Remap then uses that map to redirect the fields of the copied
 * components. Clone next attaches and places the new root, and last Activate binds behaviour
 * callbacks and refreshes activation, so callbacks bound there meet a linked and placed tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Deep copy of an object tree: new objects, shallow copies of the components, references inside the tree remapped to the copy.</summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Filled by Fields, so the reflection walk over a component class is not repeated for each
    /// clone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// The map handed back leads from source objects to their copies. When both a parent and a
    /// placement are given, the placement has the last word on position and rotation.
    /// </summary>
    public static GameObject Clone(
        GameObject source,
        Transform? parent,
        bool worldPositionStays,
        (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? placement,
        out Dictionary<EngineObject, EngineObject> map)
    {
        // Keys are compared by identity, whatever equality the engine objects define.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var host = source.Host;
        var copies = new List<Component>();
        var root = CopyTree(host, source, map, copies);
        // Waits until the whole tree is copied, because a component may refer to a child or
        // sibling that is copied after it.
        foreach (var c in copies)
        {
            Remap(c, map);
        }

        // Place, then let the life cycle run on the whole copy at once.
        if (parent is not null)
        {
            if (worldPositionStays)
            {
                var pos = source.transform.position;
                var rot = source.transform.rotation;
                var scale = source.transform.lossyScale;
                parent.AttachChildRaw(root.transform);
                root.transform.position = pos;
                root.transform.rotation = rot;
                var ps = parent.lossyScale;
                // Dividing per axis cancels the parent's scale: a world scale of 6 under a parent
                // scale of 2 becomes a local 3. An axis where the parent is 0 keeps the undivided
                // scale, which avoids infinity or NaN.
                root.transform.localScale = new System.Numerics.Vector3(
                    ps.X == 0 ? scale.X : scale.X / ps.X,
                    ps.Y == 0 ? scale.Y : scale.Y / ps.Y,
                    ps.Z == 0 ? scale.Z : scale.Z / ps.Z);
            }
            else
            {
                parent.AttachChildRaw(root.transform);
            }
        }

        if (placement is { } p)
        {
            root.transform.position = p.Position;
            root.transform.rotation = p.Rotation;
        }

        Activate(host, root);
        return root;
    }

    private static GameObject CopyTree(EngineHost host, GameObject source, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var copy = new GameObject(host, source.name)
        {
            layer = source.layer,
            tag = source.tag,
        };
        // Built inactive so no callback sees a half-made tree.
        copy.ActiveInHierarchyCached = false;
        copy.SetActiveSilently(source.activeSelf);
        copy.transform.CopyPlacementFrom(source.transform);
        map[source] = copy;
        // Mapped here because the loop below skips transforms: the copy already has its own.
        map[source.transform] = copy.transform;
        foreach (var c in source.components)
        {
            // A destroyed component gets no map entry, so fields that refer to it keep the old
            // reference.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            // Until Remap runs, the clone's fields still refer to the source's objects and
            // collections.
            var clone = (Component)c.CloneShallow();
            clone.ResetEngineState();
            clone.Attach(copy);
            copy.components.Add(clone);
            map[c] = clone;
            copies.Add(clone);
        }

        foreach (var child in source.transform.children)
        {
            var childCopy = CopyTree(host, child.gameObject, map, copies);
            copy.transform.AttachChildRaw(childCopy.transform);
        }

        return copy;
    }

    private static void Activate(EngineHost host, GameObject root)
    {
        // Binds the behaviours of the whole tree before activation is refreshed for any of it.
        foreach (var c in AllComponents(root))
        {
            if (c is Behaviour b)
            {
                b.BindCallbacks();
            }
        }

        host.Lifecycle.RefreshActivation(root);
    }

    /// <summary>
    /// Yields an object's own components before those of its children, depth first. The walk is
    /// lazy over the live collections, so a loop over it should not add or remove components or
    /// children.
    /// </summary>
    private static IEnumerable<Component> AllComponents(GameObject go)
    {
        foreach (var c in go.components)
        {
            yield return c;
        }

        foreach (var child in go.transform.children)
        {
            foreach (var c in AllComponents(child.gameObject))
            {
                yield return c;
            }
        }
    }

    /// <summary>
    /// Works one level deep: a list held inside another list, or a plain class instance, stays
    /// shared with the source.
    /// </summary>
    private static void Remap(Component clone, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(clone.GetType()))
        {
            var value = f.GetValue(clone);
            switch (value)
            {
                case null:
                    continue;
                // A reference to something outside the copied tree fails this guard and ends in
                // the default case, which leaves it pointing at the same object.
                case EngineObject eo when map.TryGetValue(eo, out var mapped):
                    f.SetValue(clone, mapped);
                    break;
                case Array array:
                    // Each copy gets its own array too; engine objects in it are remapped like a field.
                    var newArray = (Array)array.Clone();
                    // Elements of a value type, as in an int[], cannot be engine objects, so the
                    // clone alone is enough.
                    if (newArray.Rank == 1 && !array.GetType().GetElementType()!.IsValueType)
                    {
                        for (var i = 0; i < newArray.Length; i++)
                        {
                            if (newArray.GetValue(i) is EngineObject item && map.TryGetValue(item, out var m))
                            {
                                newArray.SetValue(m, i);
                            }
                        }
                    }

                    f.SetValue(clone, newArray);
                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    // Each copy gets its own list, as a template's serialised list would be copied.
                    var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        newList.Add(item is EngineObject eo2 && map.TryGetValue(eo2, out var m2) ? m2 : item);
                    }

                    f.SetValue(clone, newList);
                    break;
                default:
                    // Null means the value is not a supported collection, and the field keeps its
                    // shallow-copied value.
                    if (CopyCollection(value, map) is { } copied)
                    {
                        f.SetValue(clone, copied);
                    }

                    break;
            }
        }
    }

    /// <summary>A copy of a dictionary, set, queue or stack with the same comparer and order; null for other values.</summary>
    private static object? CopyCollection(object value, Dictionary<EngineObject, EngineObject> map)
    {
        var type = value.GetType();
        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(Dictionary<,>))
        {
            // Each copy gets its own table; engine objects in it are remapped like a list's.
            var comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(value);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            foreach (DictionaryEntry e in (IDictionary)value)
            {
                copy.Add(Mapped(e.Key, map)!, Mapped(e.Value, map));
            }

            return copy;
        }

        if (definition == typeof(HashSet<>))
        {
            // Passing the comparer on keeps membership the same: a set that ignores case would
            // otherwise treat "A" and "a" as different in the copy.
            var comparer = type.GetProperty(nameof(HashSet<int>.Comparer))!.GetValue(value);
            return Activator.CreateInstance(type, value, comparer);
        }

        if (definition == typeof(Queue<>))
        {
            // A queue enumerates oldest first, so a single build keeps its order.
            return Activator.CreateInstance(type, value);
        }

        // Pushing 1, 2, 3 enumerates as 3, 2, 1; the first build has 1 on top and enumerates 1, 2,
        // 3, so the second has 3 on top again.
        if (definition == typeof(Stack<>))
        {
            // A stack built from a stack reads it top first and so comes out reversed: build twice.
            return Activator.CreateInstance(type, Activator.CreateInstance(type, value));
        }

        return null;
    }

    private static object? Mapped(object? item, Dictionary<EngineObject, EngineObject> map) =>
        item is EngineObject eo && map.TryGetValue(eo, out var m) ? m : item;

    /// <summary>
    /// Stops below Behaviour and Component, so fields declared in those classes or their bases are
    /// never remapped.
    /// </summary>
    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component); x = x.BaseType)
        {
            // Private fields of a base class are not returned for a derived type, so each level is
            // asked for its own declared fields.
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                list.Add(f);
            }
        }

        return [.. list];
    });
}
