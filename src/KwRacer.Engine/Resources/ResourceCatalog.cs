using System.Collections.Concurrent;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Resources;

/// <summary>
/// Named shared resources made in code (spawn templates, materials, images, clips, emitters), so data
/// assets can refer to them by name. Each is made on first request and then kept.
/// </summary>
public static class ResourceCatalog
{
    private sealed class Entry
    {
        public required Func<object> Make;
        public object? Made;
    }

    // One catalogue for the process, read by every runtime in it; tests run several at once on their own threads.
    private static readonly ConcurrentDictionary<(Type, string), Entry> entries = new();

    /// <summary>Registers (or replaces) the maker of a resource of type T under a name.</summary>
    public static void Register<T>(string resourceName, Func<T> make) where T : class =>
        entries[(typeof(T), resourceName)] = new Entry { Make = make };

    /// <summary>Registers a resource that already exists.</summary>
    public static void Register<T>(string resourceName, T resource) where T : class =>
        entries[(typeof(T), resourceName)] = new Entry { Make = () => resource, Made = resource };

    public static bool Contains(Type type, string resourceName) => entries.ContainsKey((type, resourceName));

    /// <summary>The resource of that type and name; a destroyed one is made again.</summary>
    public static object Get(Type type, string resourceName)
    {
        if (!entries.TryGetValue((type, resourceName), out Entry? entry))
            throw new KeyNotFoundException($"no {Describe(type)} named \"{resourceName}\" exists");
        lock (entry)
        {
            if (entry.Made is null || entry.Made is EngineObject { IsDestroyed: true })
                entry.Made = entry.Make();
            return entry.Made;
        }
    }

    public static T Get<T>(string resourceName) where T : class => (T)Get(typeof(T), resourceName);

    /// <summary>Types that data assets may refer to by name.</summary>
    public static bool IsReferenceType(Type type) =>
        typeof(EngineObject).IsAssignableFrom(type) && type != typeof(SceneObject) && !typeof(DataAsset).IsAssignableFrom(type);

    public static void Clear() => entries.Clear();

    private static string Describe(Type type) => type == typeof(SpawnTemplate) ? "spawn template" : type.Name.ToLowerInvariant();
}
