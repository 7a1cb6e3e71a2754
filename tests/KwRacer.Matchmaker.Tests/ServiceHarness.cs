using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace KwRacer.Matchmaker.Tests;

/// <summary>A real service instance on a free loopback port, with a clock the test moves.</summary>
internal sealed class ServiceHarness : IAsyncDisposable
{
    private readonly WebApplication app;

    private ServiceHarness(WebApplication app, int port)
    {
        this.app = app;
        Port = port;
        // The trailing slash lets relative paths such as "matches" resolve directly under the
        // root.
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
    }

    public int Port { get; }
    public HttpClient Http { get; }

    public static async Task<ServiceHarness> Start(ManualClock? clock = null, params string[] settings)
    {
        // Port 0: the server takes a free port as it binds, so no other process can take it between a look and the bind.
        string[] args = ["--urls=http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning", .. settings];
        WebApplication app = MatchmakerApp.Build(args, services =>
        {
            if (clock is not null) services.AddSingleton<TimeProvider>(clock);
        });
        await app.StartAsync();
        return new ServiceHarness(app, new Uri(app.Urls.Single()).Port);
    }

    /// <summary>
    /// Port 0 asks the system for an unused port, and the listener is released on return so that
    /// the server can bind it.
    /// </summary>
    public static int FreeTcpPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>A clock that moves only when told, so expiry is tested without waiting.</summary>
internal sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>Debian's redis-server on a free port for one test class, stopped afterwards; absent when the program is not installed.</summary>
public sealed class RedisServer : IDisposable
{
    private const string Program = "/usr/bin/redis-server";
    private Process? process;

    public RedisServer()
    {
        if (!File.Exists(Program)) return;
        Port = ServiceHarness.FreeTcpPort();
        Start();
    }

    public int Port { get; }
    /// <summary>
    /// False both when the process was never started and when it has exited.
    /// </summary>
    public bool Available => process is { HasExited: false };
    public string ConnectionString => $"127.0.0.1:{Port}";

    /// <summary>Starts the server on its port (again, after <see cref="Stop"/>) and waits until it takes connections.</summary>
    public void Start()
    {
        process = Process.Start(new ProcessStartInfo(Program, $"--port {Port} --bind 127.0.0.1 --save \"\" --appendonly no")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        process!.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            try
            {
                using var probe = new TcpClient("127.0.0.1", Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>Kills the server, as a crash would; its data goes with it.</summary>
    public void Stop()
    {
        if (process is null) return;
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
        process.Dispose();
        process = null;
    }

    public void Dispose() => Stop();
}
