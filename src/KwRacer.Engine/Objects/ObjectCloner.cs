using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace KwRacer.Engine;

/// <summary>
/// Copies a scene object tree. Components are copied field by field; a field that refers to an object,
/// component or transform inside the copied tree is pointed at its copy, arrays and lists are copied
/// (so copies never share mutable state), and classes marked [Serializable] are copied deeply. Everything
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
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyTree(source, null, map);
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
        if (parent is not null) copy.ChangeParent(parent, worldPositionStays: false);
        copy.transform.SetLocalPositionAndRotation(source.transform.LocalPosition, source.transform.LocalRotation);
        copy.transform.LocalScale = source.transform.LocalScale;
        foreach (Component component in source.Components)
        {
            if (component.IsDestroyed) continue;
            Component clone = component.CopyForClone();
            copy.AdoptClonedComponent(clone);
            map[component] = clone;
        }
        foreach (Transform child in source.transform.Children)
            CopyTree(child.sceneObject, copy, map);
        return copy;
    }

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var (field, kind) in FieldsOf(target.GetType()))
        {
            object? value = field.GetValue(target);
            if (value is null) continue;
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
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            for (int i = 0; i < copy.Length; i++)
                copy.SetValue(Remap(copy.GetValue(i), map), i);
            return copy;
        }
        var list = (IList)Activator.CreateInstance(value.GetType())!;
        foreach (object? item in (IList)value) list.Add(Remap(item, map));
        return list;
    }

    private static object? Remap(object? item, Dictionary<object, object> map) => item switch
    {
        null => null,
        SceneObject or Component or Transform => map.GetValueOrDefault(item, item),
        _ when IsCopiedDeeply(item.GetType()) && !item.GetType().IsValueType && item is not string => CopySerializable(item, map),
        _ => item,
    };

    private static object CopySerializable(object value, Dictionary<object, object> map)
    {
        object copy = memberwiseClone.Invoke(value, null)!;
        RemapFields(copy, map);
        return copy;
    }

    private static (FieldInfo, FieldKind)[] FieldsOf(Type type) => fieldsByType.GetOrAdd(type, static t =>
    {
        var result = new List<(FieldInfo, FieldKind)>();
        for (Type? current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (FieldInfo field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Type ft = field.FieldType;
                if (ft.IsValueType || ft == typeof(string) || field.IsInitOnly && !IsCollection(ft)) continue;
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

    private static bool IsCopiedDeeply(Type type) => Attribute.IsDefined(type, typeof(SerializableAttribute), inherit: false);

    private static bool IsCollection(Type type) =>
        type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
}
