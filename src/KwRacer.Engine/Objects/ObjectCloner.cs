/*
 * Duplicates a scene object tree in two passes that share one identity map from originals to
 * copies. The first pass walks the tree parent first, building objects, copying poses and adopting
 * cloned components, and records each pair in the map. The second pass goes over the cloned
 * components and rewrites the fields that still hold the source's references, using the map for
 * engine objects and making new instances of collections and serializable values. It must wait
 * until the whole tree is recorded, since a component may refer to an object that comes later in
 * the walk. Which fields to rewrite is worked out by reflection once per type and cached.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace KwRacer.Engine.Objects;

/// <summary>
/// Copies a scene object tree. Components are copied field by field; a field that refers to an object,
/// component or transform inside the copied tree is pointed at its copy; collections (arrays, the generic
/// lists, queues, stacks, sets and dictionaries, string builders), public or private, read-only or not, are
/// copied, so no two copies share mutable state; classes marked [Serializable] are copied deeply. Everything
/// else (materials, clips, meshes, strings, outside references) is shared.
/// </summary>
internal static class ObjectCloner
{
    private enum FieldKind { EngineReference, Collection, Serializable }

    private static readonly ConcurrentDictionary<Type, (FieldInfo field, FieldKind kind)[]> fieldsByType = new();
    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(SceneObject source)
    {
        // Keys are compared by reference, so a class that overrides Equals can't make two distinct
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyTree(source, null, map);
        // Remapping only reads the map; adding an entry here would invalidate this enumeration.
        foreach (object value in map.Values)
            if (value is Component c) RemapFields(c, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.name) { tag = source.tag, layer = source.layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.transform] = copy.transform;
        // Parented before the pose is set, and without keeping the world pose, so the source's
        // local values written next stand as they are.
        if (parent is not null) copy.ChangeParent(parent, worldPositionStays: false);
        copy.transform.SetLocalPositionAndRotation(source.transform.LocalPosition, source.transform.LocalRotation);
        copy.transform.LocalScale = source.transform.LocalScale;
        foreach (Component component in source.Components)
        {
            // A destroyed component gets no map entry, so fields that refer to it keep pointing at
            // the original.
            if (component.IsDestroyed) continue;
            Component clone = component.CopyForClone();
            copy.AdoptClonedComponent(clone);
            map[component] = clone;
        }
        foreach (Transform child in source.transform.Children)
            CopyTree(child.sceneObject, copy, map);
        return copy;
    }

    /// <summary>
    /// Expects a shallow copy as target: each listed field is read from it, replaced and written
    /// back, readonly collection fields included, as reflection can set those.
    /// </summary>
    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var (field, kind) in FieldsOf(target.GetType()))
        {
            object? value = field.GetValue(target);
            if (value is null) continue;
            // A reference to something outside the tree has no map entry and falls back to itself.
            field.SetValue(target, kind switch
            {
                FieldKind.EngineReference => map.GetValueOrDefault(value, value),
                FieldKind.Collection => CopyCollection(value, map),
                _ => CopySerializable(value, map),
            });
        }
    }

    private static object CopyCollection(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case StringBuilder text:
                return new StringBuilder(text.ToString(), text.Capacity);
            // Tested before the cases below, whose Add calls a read-only collection would reject;
            // the instance is shared instead.
            case IDictionary { IsReadOnly: true } or IList { IsReadOnly: true }:
                return value;
            case IDictionary dictionary:
            {
                var copy = (IDictionary)CreateLike(value);
                // Keys are remapped too, so a dictionary keyed by a component of the tree is found
                // by that component's copy.
                foreach (DictionaryEntry entry in dictionary) copy.Add(Remap(entry.Key, map)!, Remap(entry.Value, map));
                return copy;
            }
            case IList { IsFixedSize: false } list:
            {
                var copy = (IList)CreateLike(value);
                foreach (object? item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return CopySequence(value, map);
        }
    }

    /// <summary>Queues, stacks, sets and linked lists: filled through their one adding method, in the order that rebuilds them.</summary>
    private static object CopySequence(object value, Dictionary<object, object> map)
    {
        Type type = value.GetType();
        bool isStack = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Stack<>);
        // Argument types are given for Add and AddLast because LinkedList has an AddLast overload
        // that takes a node.
        MethodInfo? add = type.GetMethod(isStack ? "Push" : "Enqueue") ?? type.GetMethod("Add", type.GetGenericArguments())
            ?? type.GetMethod("AddLast", type.GetGenericArguments());
        // A type that can't be rebuilt this way stays shared with the source.
        if (add is null || add.GetParameters().Length != 1 || type.GetConstructor(Type.EmptyTypes) is null) return value;
        var items = new List<object?>();
        foreach (object? item in (IEnumerable)value) items.Add(Remap(item, map));
        // A stack enumerates from the top: pushes of 1, 2, 3 read back as 3, 2, 1, so they are
        // reversed to leave 3 on top again.
        if (isStack) items.Reverse();
        object copy = CreateLike(value);
        var argument = new object?[1];
        foreach (object? item in items)
        {
            argument[0] = item;
            add.Invoke(copy, argument);
        }
        return copy;
    }

    /// <summary>An empty collection of the same type, keeping the original's comparer.</summary>
    private static object CreateLike(object value)
    {
        Type type = value.GetType();
        // Without it, a dictionary that ignores case would turn case-sensitive in the copy.
        object? comparer = type.GetProperty("Comparer")?.GetValue(value);
        return comparer is null ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, comparer)!;
    }

    /// <summary>
    /// Strings carry the serializable mark themselves, hence their explicit exclusion.
    /// </summary>
    private static object? Remap(object? item, Dictionary<object, object> map) => item switch
    {
        null => null,
        SceneObject or Component or Transform => map.GetValueOrDefault(item, item),
        _ when IsCopiedDeeply(item.GetType()) && !item.GetType().IsValueType && item is not string => CopySerializable(item, map),
        _ => item,
    };

    /// <summary>
    /// The clone runs no constructor and keeps the runtime type; its own fields are then remapped,
    /// which recurses through nested serializable objects.
    /// </summary>
    private static object CopySerializable(object value, Dictionary<object, object> map)
    {
        object copy = memberwiseClone.Invoke(value, null)!;
        RemapFields(copy, map);
        return copy;
    }

    private static (FieldInfo, FieldKind)[] FieldsOf(Type type) => fieldsByType.GetOrAdd(type, static t =>
    {
        var result = new List<(FieldInfo, FieldKind)>();
        // Private fields of base classes are only returned by asking each level in turn. The walk
        // stops at Component, so the fields it declares itself are left alone.
        for (Type? current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (FieldInfo field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Type ft = field.FieldType;
                // Readonly fields pass only when they hold collections; a readonly reference to a
                // component keeps its value.
                if (ft.IsValueType || ft == typeof(string) || field.IsInitOnly && !IsCollection(ft)) continue;
                // The declared type decides, not the value, so a field typed as object is not
                // listed.
                if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft) || ft == typeof(Transform))
                    result.Add((field, FieldKind.EngineReference));
                else if (IsCollection(ft))
                    result.Add((field, FieldKind.Collection));
                else if (IsCopiedDeeply(ft) && !typeof(Delegate).IsAssignableFrom(ft) && !typeof(EngineObject).IsAssignableFrom(ft))
                    result.Add((field, FieldKind.Serializable));
            }
        }
        return result.ToArray();
    });

    /// <summary>
    /// The mark is not inherited: a subclass needs its own.
    /// </summary>
    private static bool IsCopiedDeeply(Type type) => Attribute.IsDefined(type, typeof(SerializableAttribute), inherit: false);

    /// <summary>
    /// The namespace test admits List and Dictionary but not ConcurrentDictionary, which lives in
    /// another namespace.
    /// </summary>
    private static bool IsCollection(Type type) =>
        type.IsArray || type == typeof(StringBuilder)
        || type.IsGenericType && type.Namespace == typeof(List<>).Namespace && typeof(IEnumerable).IsAssignableFrom(type);
}
