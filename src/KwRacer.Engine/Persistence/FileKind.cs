using System.Runtime.InteropServices;

namespace KwRacer.Engine.Persistence;

/// <summary>What a path names, told without opening it: opening a FIFO to look would wait for a writer.</summary>
/// <remarks><c>Unreachable</c>: the path could not be looked at (a folder on the way cannot be searched); opening it will tell.</remarks>
internal enum FileKind { Missing, Regular, Folder, Fifo, Device, Socket, Other, Unreachable }

internal static class FileKinds
{
    private const int AtCurrentFolder = -100, StatxType = 1, ModeOffset = 28, StatxSize = 256;
    private const int TypeMask = 0xF000, Fifo = 0x1000, CharacterDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, Socket = 0xC000;
    private const int NoSuchFile = 2, NotAFolder = 20;

    /// <summary>The kind of file a path names, following symbolic links.</summary>
    public static FileKind Of(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        // statx's record is laid out the same on every Linux architecture, unlike stat's.
        byte[] status = new byte[StatxSize];
        if (statx(AtCurrentFolder, path, 0, StatxType, status) != 0)
            return Marshal.GetLastPInvokeError() is NoSuchFile or NotAFolder ? FileKind.Missing : FileKind.Unreachable;
        return (BitConverter.ToUInt16(status, ModeOffset) & TypeMask) switch
        {
            Regular => FileKind.Regular,
            Folder => FileKind.Folder,
            Fifo => FileKind.Fifo,
            CharacterDevice or BlockDevice => FileKind.Device,
            Socket => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    /// <summary>What a kind that is not a plain file is called in messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Fifo => "a named pipe (FIFO)",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a plain file",
    };

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string pathname, int flags, uint mask, byte[] statxbuf);
}
