using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace KwRacer.Engine.Networking;

/// <summary>
/// The script-compatibility check: each networked class registers its class name and channel; a client
/// compares the server's list with its own on connecting and leaves a server whose classes differ. The
/// lists cover the networked classes of every loaded assembly, which includes the game's once its spawn
/// templates exist.
/// </summary>
public static class NetworkScripts
{
    private static readonly ConcurrentDictionary<string, int> channels = new(StringComparer.Ordinal);
    private static int loadedAssemblyCount;

    public static void Register(string className, int channel)
    {
        int known = channels.GetOrAdd(className, channel);
        if (known != channel) throw new InvalidOperationException($"{className} is registered on channel {known}, not {channel}.");
    }

    /// <summary>Every registered class with its channel, in name order.</summary>
    public static IReadOnlyList<KeyValuePair<string, int>> All
    {
        get
        {
            RegisterLoadedClasses();
            return channels.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>The differences between the server's list and this process's, one line each; empty when they agree.</summary>
    public static List<string> Compare(IReadOnlyList<KeyValuePair<string, int>> server)
    {
        var local = All.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        var problems = new List<string>();
        foreach ((string name, int channel) in server)
        {
            if (!local.Remove(name, out int mine)) problems.Add($"Script {name} is on the server only.");
            else if (mine != channel) problems.Add($"Script {name} uses channel {mine} here and {channel} on the server.");
        }
        foreach (string name in local.Keys) problems.Add($"Script {name} is here only, not on the server.");
        return problems;
    }

    /// <summary>Runs the static constructors of every networked class loaded so far, so each has registered before the lists are compared.</summary>
    private static void RegisterLoadedClasses()
    {
        System.Reflection.Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == loadedAssemblyCount) return;
        loadedAssemblyCount = assemblies.Length;
        foreach (System.Reflection.Assembly assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types; }
            foreach (Type? type in types)
                if (type is { IsAbstract: false } && type.IsSubclassOf(typeof(NetworkBehaviour)))
                    RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }
    }
}
