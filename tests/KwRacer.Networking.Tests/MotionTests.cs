using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.NetPeer;

using static KwRacer.Networking.Tests.PeerHarness;

namespace KwRacer.Networking.Tests;

/// <summary>Bodies driven on their own devices and shown on the others, over real sockets on loopback.</summary>
public class MotionTests
{
    private static SceneObject BodyTemplate()
    {
        var template = new SceneObject("Body Player");
        template.AddComponent<NetworkIdentity>();
        var body = template.AddComponent<Rigidbody>();
        body.useGravity = false;
        template.AddComponent<BoxCollider>().size = Vec3.one;
        template.AddComponent<NetworkRigidbody>();
        return template;
    }

    private static Peer Start(Peer? server)
    {
        var peer = new Peer(player: BodyTemplate);
        if (server is null) Assert.True(peer.Manager.StartHost());
        else
        {
            peer.Manager.networkPort = server.Port;
            Assert.True(peer.Manager.StartClient());
        }
        return peer;
    }

    private static List<NetworkRigidbody> Bodies(Peer peer) =>
        peer.Runtime.FindAll<NetworkRigidbody>().Where(b => b.netId != 0).OrderBy(b => b.netId).ToList();

    private static NetworkRigidbody CopyOf(Peer peer, NetworkRigidbody original) => Bodies(peer).Single(b => b.netId == original.netId);

    [Fact]
    public void Each_body_moves_on_its_owners_device_and_every_other_peer_shows_a_kinematic_copy_that_follows_it()
    {
        using Peer host = Start(null);
        using Peer driver = Start(host);
        using Peer watcher = Start(host);
        Peer[] all = [host, driver, watcher];
        Until(() => all.All(p => Bodies(p).Count == 3), all);

        NetworkRigidbody driven = Bodies(driver).Single(b => b.isLocalPlayer);
        NetworkRigidbody hosts = Bodies(host).Single(b => b.isLocalPlayer);
        // Apart, so the three bodies never touch.
        driven.GetComponent<Rigidbody>()!.position = new Vec3(0f, 10f, 0f);
        hosts.GetComponent<Rigidbody>()!.position = new Vec3(0f, -10f, 0f);
        driven.GetComponent<Rigidbody>()!.velocity = new Vec3(10f, 0f, 0f);
        hosts.GetComponent<Rigidbody>()!.velocity = new Vec3(0f, 0f, -5f);
        Until(() => driven.transform.Position.x > 20f, all);
        driven.GetComponent<Rigidbody>()!.velocity = Vec3.zero;
        hosts.GetComponent<Rigidbody>()!.velocity = Vec3.zero;

        Until(() => new[] { host, watcher }.All(p => Vec3.Distance(CopyOf(p, driven).transform.Position, driven.transform.Position) < 0.05f)
            && new[] { driver, watcher }.All(p => Vec3.Distance(CopyOf(p, hosts).transform.Position, hosts.transform.Position) < 0.05f), all);
        foreach (Peer p in all)
            foreach (NetworkRigidbody b in Bodies(p))
                Assert.Equal(!b.Drives, b.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(0, driven.Buffer?.Count ?? 0);
        Assert.Null(driven.Buffer);
        Assert.True(CopyOf(watcher, driven).Shown);
    }

    [Fact]
    public void A_peer_that_joins_later_places_a_body_that_has_stopped_from_its_initial_state()
    {
        using Peer host = Start(null);
        NetworkRigidbody hosts = Bodies(host).Single();
        host.Step();
        hosts.GetComponent<Rigidbody>()!.position = new Vec3(7f, 0f, 3f);
        Frames(10, host);
        using Peer late = Start(host);
        Until(() => Bodies(late).Count == 2 && CopyOf(late, hosts).Shown
            && Vec3.Distance(CopyOf(late, hosts).transform.Position, new Vec3(7f, 0f, 3f)) < 0.01f, host, late);
    }

    [Fact]
    public void A_client_cannot_move_a_body_it_does_not_own()
    {
        using Peer host = Start(null);
        using Peer intruder = Start(host);
        Until(() => Bodies(intruder).Count == 2, host, intruder);
        NetworkRigidbody hosts = Bodies(host).Single(b => b.isLocalPlayer);
        var w = new NetWriter(128);
        MessageFrame.Start(w, MessageType.Command);
        w.WritePackedUInt32(NetworkRigidbody.CmdBodyStateId);
        w.WritePackedUInt32(hosts.netId);
        w.WriteFloat(1e6f);
        w.WriteVector3(new Vec3(100f, 0f, 0f));
        w.WriteQuaternion(Quat.identity);
        w.WriteVector3(Vec3.zero);
        w.WriteVector3(Vec3.zero);
        MessageFrame.Finish(w);
        intruder.Manager.Client!.Send(NetTransport.LatestValueChannel, w.Written);
        Until(() => host.Manager.Server!.Stats.Refused == 1, host, intruder);
        Assert.True(Vec3.Distance(hosts.transform.Position, Vec3.zero) < 1f);
    }
}
