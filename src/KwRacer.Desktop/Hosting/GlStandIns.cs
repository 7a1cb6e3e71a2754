using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace KwRacer.Desktop;

/// <summary>
/// Harmless stand-ins for raylib's GL entry points, put in place before each attempt to open a window. When the
/// window library cannot open one (the display refused the connection, say), raylib's InitWindow still sets
/// up its GL state, through entry points that are null before the first window and point into the GL library
/// unloaded when the last window closed after it. Through these it calls functions that do nothing instead,
/// and the failure is only a window that is not ready. A window that opens replaces them with the real ones.
/// </summary>
internal static unsafe class GlStandIns
{
    // Given as the GL version, so the loader takes every entry point of that version from here.
    private static readonly byte* version = (byte*)Marshal.StringToCoTaskMemUTF8("3.3");

    public static void PutInPlace() => Rlgl.LoadExtensions((delegate* unmanaged[Cdecl]<sbyte*, void*>)&EntryPoint);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void* EntryPoint(sbyte* name) =>
        MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)name).SequenceEqual("glGetString"u8)
            ? (delegate* unmanaged[Cdecl]<uint, byte*>)&GetString
            : (delegate* unmanaged[Cdecl]<nint>)&Nothing;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static byte* GetString(uint name) => version;

    // Callers pass their own arguments, which the C calling convention lets a function ignore; 0 is every
    // count, name and status read back.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static nint Nothing() => 0;
}
