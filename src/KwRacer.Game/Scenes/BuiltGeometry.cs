using System.Collections.Concurrent;

namespace KwRacer.Game.Scenes;

/// <summary>
/// Scene geometry built once for the life of the process, so a reload is quick. Built geometry is only read
/// afterwards, so every game in the process may share it; games on several threads build each piece once.
/// </summary>
internal static class BuiltGeometry
{
    private static readonly ConcurrentDictionary<string, Lazy<object>> built = new(StringComparer.Ordinal);

    public static T Of<T>(string name, Func<T> build) where T : class =>
        (T)built.GetOrAdd(name, static (_, build) => new Lazy<object>(build), build).Value;
}
