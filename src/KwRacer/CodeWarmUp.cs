using System.Reflection;
using System.Runtime.CompilerServices;
using KwRacer.Desktop;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Game;

namespace KwRacer;

/// <summary>
/// Compiles the game's code on a background thread while the first scene loads. Without it, the code that first
/// runs when a race starts (the AI, collisions, skid marks) is compiled in the frames it first runs in, tens of
/// milliseconds at a time, and the picture stutters just after GO.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>The code a game frame runs: the game, the engine, the desktop back end and the physics library.</summary>
    public static readonly IReadOnlyList<Assembly> GameAssemblies =
        new[] { typeof(GameBoot).Assembly, typeof(GameRuntime).Assembly, typeof(DesktopHost).Assembly, typeof(Jitter2.World).Assembly };

    /// <summary>
    /// Starts the warm-up: the physics drill first, whose collision code runs soonest and hottest in a race, then
    /// every plain method of the game's code. The thread ends by itself and never holds the process open; a
    /// warm-up that fails costs only the stutter it was there to save.
    /// </summary>
    public static void Start()
    {
        var thread = new Thread(() =>
        {
            try
            {
                PhysicsDrill.Run();
                Prepare(GameAssemblies);
            }
            catch (Exception e)
            {
                Log.Warning($"Code warm-up stopped: {e.Message}");
            }
        }) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>
    /// Compiles each method that has a body of its own and no open type parameters, and returns how many it
    /// compiled and which it could not.
    /// </summary>
    public static (int prepared, List<string> failures) Prepare(IReadOnlyList<Assembly> assemblies)
    {
        int prepared = 0;
        var failures = new List<string>();
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (Assembly assembly in assemblies)
        foreach (Type type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (MethodBase method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
            {
                if (!HasOwnBody(method)) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
                catch (Exception e)
                {
                    failures.Add($"{type.FullName}.{method.Name}: {e.GetType().Name}");
                }
            }
        }
        return (prepared, failures);
    }

    private static bool HasOwnBody(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null;
}
