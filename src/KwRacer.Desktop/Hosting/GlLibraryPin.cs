using System.Runtime.InteropServices;

namespace KwRacer.Desktop;

/// <summary>
/// Keeps the system GL library loaded for the life of the process. The window library loads it when a window
/// opens and unloads it when the window closes, but the renderer's GL entry points are kept from the first
/// window: once unloaded, another library can be mapped where they pointed, and the next window jumps into it.
/// </summary>
internal static class GlLibraryPin
{
    private static readonly string[] candidates = { "libGL.so.1", "libGL.so" };
    private static bool held;

    public static void Hold()
    {
        if (held || !OperatingSystem.IsLinux()) return;
        foreach (string name in candidates)
            if (NativeLibrary.TryLoad(name, out _))
                break;
        held = true;
    }
}
