using KwRacer.Engine.Networking;
using KwRacer.NetPeer;
using static KwRacer.Networking.Tests.PeerHarness;

namespace KwRacer.Networking.Tests;

/// <summary>Peers in separate processes, talking over loopback as they would across a network.</summary>
public class ProcessTests
{
    [Fact]
    public void A_host_and_three_client_processes_end_in_the_same_state()
    {
        using var host = new PeerProcess("host");
        int port = int.Parse(host.WaitFor("listening "));
        PeerProcess[] clients = Enumerable.Range(0, 3).Select(_ => new PeerProcess($"client --port {port}")).ToArray();
        try
        {
            // Each peer sends its score, label and paint as three commands; under load the host may apply them over
            // several frames, so the state is complete once every player has all three (the paint is opaque).
            static bool Complete(string state) =>
                state.Split(';') is { Length: 4 } players && players.All(p => p.Split(':') is [_, not "0", { Length: > 0 }, var paint] && paint.EndsWith(",1"));
            string expected = host.WaitFor("state ", Complete);
            foreach (PeerProcess client in clients) client.WaitFor("state ", s => s == expected);
            Assert.Equal(["peer 0", "peer 1", "peer 2", "peer 3"], expected.Split(';').Select(o => o.Split(':')[2]).Order());
        }
        finally
        {
            foreach (PeerProcess client in clients) client.Dispose();
        }
    }

    [Fact]
    public void A_client_whose_host_went_silent_times_out_and_reconnects_to_the_same_state()
    {
        using var host = new PeerProcess("host --timeout 2000");
        int port = int.Parse(host.WaitFor("listening "));
        using var client = new Peer();
        client.Manager.disconnectTimeoutMs = 2000;
        client.Manager.networkPort = port;
        Assert.True(client.Manager.StartClient());
        Until(() => client.Players().Count == 2 && client.Players().Any(p => p.label == "peer 0"), client);
        string before = client.Players().Single(p => p.label == "peer 0").Describe();

        // STOP freezes the host without closing its socket, so the client sees silence and not a
        // goodbye, and has to find out by its timeout.
        host.Signal("STOP");
        try
        {
            Until(() => !client.Manager.IsClientActive, client);
        }
        finally
        {
            // Runs even if the wait fails, because a frozen host could neither accept the new
            // connection nor read "quit".
            host.Signal("CONT");
        }
        Assert.Equal(DisconnectCause.TimedOut, client.Manager.LastDisconnectCause);
        Assert.True(client.Runtime.FindFirst<NetworkMigrationManager>()!.disconnectedFromHost);
        Assert.Empty(client.Players());

        Assert.True(client.Manager.StartClient());
        Until(() => client.Own() is not null && client.Players().Any(p => p.Describe() == before), client);
    }
}
