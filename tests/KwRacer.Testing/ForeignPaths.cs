using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace KwRacer.Testing;

/// <summary>
/// Things a player might name as the profile that are not one (a folder, a FIFO, a socket, a device, a text
/// file, another program's database), made in a folder, and a look at each that tells whether it was touched.
/// </summary>
public static class ForeignPaths
{
    public static readonly string[] Kinds = { "folder", "fifo", "socket", "device", "text file", "other program's database" };

    /// <summary>Makes the thing of that kind at <c>folder/name</c> (a device is a copy of /dev/null, or /dev/null itself when not root) and returns its path.</summary>
    public static string Make(string kind, string folder)
    {
        string path = Path.Combine(folder, kind.Replace(' ', '-').Replace("'", ""));
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "keep me");
                break;
            case "fifo":
                if (mkfifo(path, 0b110_110_000) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
                break;
            case "socket":
                MakeSocketFile(path);
                break;
            case "device":
                if (Environment.UserName != "root") return "/dev/null";
                using (Process made = Process.Start("mknod", new[] { path, "c", "1", "3" })) made.WaitForExit();
                break;
            case "text file":
                File.WriteAllText(path, "Currency=1000000\nmy notes, not a profile\n");
                break;
            default:
                using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    other.Open();
                    using var create = new SqliteCommand("CREATE TABLE notes(text TEXT); INSERT INTO notes VALUES('keep me')", other);
                    create.ExecuteNonQuery();
                }
                break;
        }
        return path;
    }

    /// <summary>What the thing is and what the folder holds, to compare before and after: its kind, every name in the folder, and each plain file's bytes.</summary>
    public static string Look(string path, string folder)
    {
        IEnumerable<string> entries = Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().Select(entry =>
        {
            var info = new FileInfo(entry);
            bool plain = info.Exists && (info.Attributes & FileAttributes.Directory) == 0 && Kind(entry) == "-";
            return entry + " " + Kind(entry) + (plain ? " " + Convert.ToHexString(File.ReadAllBytes(entry)) : "");
        });
        return Kind(path) + "\n" + string.Join("\n", entries);
    }

    /// <summary>The first letter ls gives the file's kind ("-" plain, "d" folder, "p" FIFO, "s" socket, "c" device).</summary>
    private static string Kind(string path)
    {
        using Process ls = Process.Start(new ProcessStartInfo("stat", new[] { "-c", "%A", path }) { RedirectStandardOutput = true })!;
        string mode = ls.StandardOutput.ReadToEnd();
        ls.WaitForExit();
        return mode.Length > 0 ? mode[..1] : "?";
    }

    /// <summary>Binds a Unix socket to the path and closes it, which leaves the socket file (.NET's own sockets remove theirs).</summary>
    private static void MakeSocketFile(string path)
    {
        const ushort unixFamily = 1;
        const int streamSocket = 1;
        byte[] address = new byte[110];
        BitConverter.GetBytes(unixFamily).CopyTo(address, 0);
        System.Text.Encoding.UTF8.GetBytes(path).CopyTo(address, 2);
        int socket = Socket(unixFamily, streamSocket, 0);
        int bound = Bind(socket, address, address.Length);
        int error = Marshal.GetLastPInvokeError();
        Close(socket);
        if (socket < 0 || bound != 0) throw new IOException($"binding a socket to {path} failed ({error})");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string pathname, uint mode);

    [DllImport("libc", EntryPoint = "socket", SetLastError = true)]
    private static extern int Socket(int domain, int type, int protocol);

    [DllImport("libc", EntryPoint = "bind", SetLastError = true)]
    private static extern int Bind(int socket, byte[] address, int length);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
