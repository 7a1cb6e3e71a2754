using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KwRacer.Matchmaker;
using Microsoft.AspNetCore.Builder;

namespace KwRacer.NetBench;

/// <summary>Matchmaking service instances on loopback, with a redis-server of their own when asked; the rate limit is lifted.</summary>
internal sealed class ServiceRig : IAsyncDisposable
{
    private readonly List<WebApplication> apps = new();
    private Process? redis;

    private ServiceRig(int redisPort) => RedisPort = redisPort;

    public HttpClient[] Http { get; private set; } = [];
    public int RedisPort { get; }
    public string RedisConnection => $"127.0.0.1:{RedisPort}";
    public IMatchStore Store => (IMatchStore)apps[0].Services.GetService(typeof(IMatchStore))!;

    public static async Task<ServiceRig> Start(bool useRedis, int instances = 1)
    {
        var rig = new ServiceRig(useRedis ? FreePort() : 0);
        var settings = new List<string> { "--Logging:LogLevel:Default=Warning", "--Matchmaker:RequestsPerSecond=1000000", "--Matchmaker:RequestBurst=1000000" };
        if (useRedis)
        {
            await rig.StartRedis();
            settings.Add("--Matchmaker:Redis=" + rig.RedisConnection);
        }
        var ports = new List<int>();
        for (int i = 0; i < instances; i++)
        {
            int port = FreePort();
            WebApplication app = MatchmakerApp.Build([$"--urls=http://127.0.0.1:{port}", .. settings]);
            await app.StartAsync();
            rig.apps.Add(app);
            ports.Add(port);
        }
        rig.Http = ports.Select(p => new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{p}/") }).ToArray();
        return rig;
    }

    public async Task StartRedis()
    {
        redis = Process.Start(new ProcessStartInfo("/usr/bin/redis-server", $"--port {RedisPort} --bind 127.0.0.1 --save \"\" --appendonly no") { RedirectStandardOutput = true })!;
        for (int i = 0; i < 400; i++)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, RedisPort);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new TimeoutException("redis-server did not start");
    }

    /// <summary>Sends redis-server a signal: STOP makes it hang without closing its connections, CONT wakes it.</summary>
    public void SignalRedis(string name) => Process.Start("kill", $"-{name} {redis!.Id}")!.WaitForExit();

    public async Task StopRedis()
    {
        if (redis is null) return;
        redis.Kill();
        await redis.WaitForExitAsync();
        redis.Dispose();
        redis = null;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (HttpClient http in Http) http.Dispose();
        foreach (WebApplication app in apps)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
        await StopRedis();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
