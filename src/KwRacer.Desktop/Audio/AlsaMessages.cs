using System.Runtime.InteropServices;

namespace KwRacer.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error lines off standard error: looking for a sound device on a machine
/// without one makes it print dozens, while the game says it in one line of its own.
/// </summary>
public static unsafe class AlsaMessages
{
    private static IntPtr library;

    /// <summary>Installs a silent error handler in ALSA, when ALSA is installed; the audio device opens through the same library.</summary>
    public static void Silence()
    {
        if (library != IntPtr.Zero || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        // Kept loaded for the life of the process, so the handler stays in place whenever the device is opened.
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler takes a printf format and its arguments; the fixed ones are all this one needs, to ignore them.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
