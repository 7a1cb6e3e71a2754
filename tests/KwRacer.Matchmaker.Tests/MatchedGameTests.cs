/*
 * Takes one match through its whole life with two NetworkManagers, each on its own headless host
 * and both talking to a real service. Every request hands its answer to a callback, mostly the
 * manager's own, and Until then steps the hosts until the effect is visible. The order matters:
 * the client can list the match only once the host has created it, and needs the listing's id to
 * join.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Networking;
using KwRacer.Testing;

namespace KwRacer.Matchmaker.Tests;

/// <summary>Two network managers find each other through the service: the host creates a match, the client lists and joins it.</summary>
public class MatchedGameTests
{
    private static NetworkManager Manager(HeadlessHost host)
    {
        host.Runtime.Scenes.Register("Lobby", _ => { });
        host.Runtime.Scenes.LoadSceneNow("Lobby");
        return host.Runtime.CreateObject("Network").AddComponent<NetworkManager>();
    }

    /// <summary>
    /// Steps only the hosts passed in, so a wait that needs both sides, such as the connection, has
    /// to name both.
    /// </summary>
    private static void Until(Func<bool> condition, params HeadlessHost[] hosts)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the managers did not get there in time");
            foreach (HeadlessHost h in hosts) h.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Port 0 makes the system pick a free port. The socket closes on return, which leaves the port
    /// for the game host to bind.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    [Fact]
    public async Task A_created_match_is_hosted_kept_alive_joined_and_destroyed_by_its_host()
    {
        await using var service = await ServiceHarness.Start();
        HeadlessHost hostDevice = TestHosts.Headless(), clientDevice = TestHosts.Headless(2);
        NetworkManager host = Manager(hostDevice), client = Manager(clientDevice);
        foreach (NetworkManager m in new[] { host, client })
        {
            m.SetMatchHost("127.0.0.1", service.Port, useTls: false);
            m.StartMatchMaker();
        }
        try
        {
            // Set before CreateMatch, because the same number is sent to the service.
            host.networkPort = FreeUdpPort();
            host.matchMaker!.CreateMatch("Room-Race-Harbour-3", 3, true, "", "", "", 0, 0, host.networkPort, host.OnMatchCreate);
            Until(() => host.IsHost, hostDevice);

            client.matchMaker!.ListMatches(0, 20, "", false, 0, 0, client.OnMatchList);
            Until(() => client.matches is { Count: 1 }, clientDevice);
            KwRacer.Engine.Networking.MatchListing listing = client.matches![0];
            Assert.Equal(("Room-Race-Harbour-3", 1, 3), (listing.name, listing.currentSize, listing.maxSize));

            client.matchMaker.JoinMatch(listing.networkId, "", "", "", 0, 0, client.OnMatchJoined);
            Until(() => client.Client is { IsConnected: true } && host.Server!.RemoteConnectionCount == 1, hostDevice, clientDevice);

            bool? destroyed = null;
            host.matchMaker.DestroyMatch(host.matchInfo!.networkId, 0, (ok, _) => destroyed = ok);
            Until(() => destroyed is not null, hostDevice);
            Assert.True(destroyed);
            // Clears the earlier listing, which would otherwise end the wait below at once with
            // the old match in it.
            client.matches = null;
            client.matchMaker.ListMatches(0, 20, "", false, 0, 0, client.OnMatchList);
            Until(() => client.matches is not null, clientDevice);
            Assert.Empty(client.matches!);
        }
        finally
        {
            // Also reached when a wait fails, and runs before the service is disposed.
            host.Shutdown();
            client.Shutdown();
        }
    }
}
