using System.Globalization;
using System.Net.Sockets;

namespace KwRacer.Desktop;

/// <summary>
/// Tells whether a window can be opened, before the window library tries: on Linux it connects to the X
/// server that DISPLAY names, since the window library goes on after failing to and crashes in its own code.
/// Only a socket is opened, never an X library connection, which would upset the window library's own.
/// </summary>
public static class DisplayCheck
{
    private const int TcpPortBase = 6000;
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    // Asked once a display has answered: later windows of the process open on the same display.
    private static bool answered;

    /// <summary>Why no window can be opened, or null when a display answers.</summary>
    public static string? Problem()
    {
        if (answered || !OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display is available (DISPLAY is not set).";
        int colon = display.LastIndexOf(':');
        string host = colon < 0 ? "" : display[..colon];
        string number = colon < 0 ? "" : display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int server))
            return $"DISPLAY is '{display}', which names no display.";
        answered = Answers(host, server);
        return answered ? null : $"the display '{display}' does not answer.";
    }

    private static bool Answers(string host, int server)
    {
        if (host is "" or "unix")
        {
            string socketPath = $"/tmp/.X11-unix/X{server}";
            // The server listens on the socket file and on the abstract socket of the same name; either will do.
            return Connects(new UnixDomainSocketEndPoint(socketPath), AddressFamily.Unix)
                || Connects(new UnixDomainSocketEndPoint("\0" + socketPath), AddressFamily.Unix);
        }
        using var client = new TcpClient();
        try
        {
            return client.ConnectAsync(host, TcpPortBase + server).Wait(ConnectTimeout);
        }
        catch (AggregateException e) when (e.InnerException is SocketException)
        {
            return false;
        }
    }

    private static bool Connects(System.Net.EndPoint endPoint, AddressFamily family)
    {
        using var socket = new Socket(family, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
