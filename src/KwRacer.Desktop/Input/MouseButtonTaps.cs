using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KwRacer.Engine.Diagnostics;
using Raylib_cs;

namespace KwRacer.Desktop.Input;

/// <summary>
/// Which mouse buttons went down since the last look, heard from the window's own button events. raylib keeps only
/// each button's state at this poll and at the last one, so a click pressed and released between two polls (a
/// touchpad tap always is, and so is any click during a slow frame) leaves no trace there, nor in its gestures,
/// which a release in the same poll resets. GLFW, built into raylib but not exported, sees every event: its button
/// callback is taken over here and passes each event on to raylib's, so raylib's own state stays as it was.
/// GLFW's functions are found through the library's symbol table; where that fails (a stripped library, or one
/// that is not ELF) the presses come from raylib's state alone and one log line says so.
/// </summary>
internal static unsafe partial class MouseButtonTaps
{
    private const int GlfwPress = 1, ButtonCount = 8;

    private static readonly bool[] pressed = new bool[ButtonCount];
    private static delegate* unmanaged[Cdecl]<nint> getCurrentContext;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> setMouseButtonCallback;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> forwardTo;
    private static readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
    private static bool resolved;

    /// <summary>Whether the button callback could be found; false, presses come from raylib's state alone.</summary>
    public static bool Available { get; private set; }

    /// <summary>
    /// Makes sure the open window's button events come here first. Cheap enough for every poll, which also follows a
    /// window closed and opened again.
    /// </summary>
    public static void Follow()
    {
        if (!resolved) Resolve();
        if (!Available) return;
        nint window = getCurrentContext();
        if (window == 0) return;
        // GLFW hands back exactly the pointer it was given, so the one kept here tells whether the window is already ours.
        nint previous = (nint)setMouseButtonCallback(window, ours);
        if (previous != (nint)ours) forwardTo = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
    }

    /// <summary>Whether the button went down since the last call for it; clears it.</summary>
    public static bool TakePressed(MouseButton button)
    {
        int b = (int)button;
        if ((uint)b >= ButtonCount || !pressed[b]) return false;
        pressed[b] = false;
        return true;
    }

    /// <summary>Forgets the presses heard so far, so a new run starts with none.</summary>
    public static void Clear() => Array.Clear(pressed);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < ButtonCount) pressed[button] = true;
        if (forwardTo != null) forwardTo(window, button, action, mods);
    }

    private static void Resolve()
    {
        resolved = true;
        string? reason = TryResolve();
        if (reason is null)
        {
            Available = true;
            return;
        }
        Log.Warning($"Input: mouse clicks shorter than a frame may be missed ({reason}).");
    }

    private static string? TryResolve()
    {
        if (!OperatingSystem.IsLinux()) return "the window library's button events are read on Linux only";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)) return "raylib was not found";
        if (!NativeLibrary.TryGetExport(library, nameof(Raylib.InitWindow), out nint initWindow)) return "raylib exports no InitWindow";
        if (DlAddr(initWindow, out LoadedImage image) == 0 || image.path == 0 || image.baseAddress == 0) return "raylib's file is not known";
        string? path = Marshal.PtrToStringUTF8(image.path);
        if (path is null || !File.Exists(path)) return "raylib's file is not known";
        Dictionary<string, ulong> symbols;
        try
        {
            symbols = ElfSymbols.Find(path, new[] { "glfwGetCurrentContext", "glfwSetMouseButtonCallback" });
        }
        catch (IOException e)
        {
            return $"{path} could not be read: {e.Message}";
        }
        if (!symbols.TryGetValue("glfwGetCurrentContext", out ulong current) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong set))
            return $"{path} names no GLFW functions";
        getCurrentContext = (delegate* unmanaged[Cdecl]<nint>)(image.baseAddress + (nint)current);
        setMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(image.baseAddress + (nint)set);
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedImage
    {
        public nint path, baseAddress, symbolName, symbolAddress;
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, out LoadedImage image);
}
