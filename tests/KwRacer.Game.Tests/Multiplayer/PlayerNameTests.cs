/*
 * Connects a host and a client in one process and checks how player objects get their names. A
 * template built in code gives each peer's manager a player object with only an identity and the
 * naming component, and both games are stepped together until each sees two spawned players. The
 * joiner's own object must already be named by then, while the rest may take further steps. The
 * last part renames an object by hand to see which names are kept.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Game.Multiplayer;
using KwRacer.Testing;

using static KwRacer.Game.Tests.Multiplayer.LobbyPlayer;

namespace KwRacer.Game.Tests.Multiplayer;

/// <summary>Player objects named from their instance ids, between a host and a client over loopback.</summary>
public sealed class PlayerNameTests : ProfileFixture
{
    private static SceneObject Template()
    {
        var template = new SceneObject(KW_PlayerName.TemplateName);
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<KW_PlayerName>();
        return template;
    }

    /// <summary>
    /// The empty scene gives the peer something to load, and the template is set before the caller
    /// starts the manager, which spawns players from it.
    /// </summary>
    private static (HeadlessHost Host, NetworkManager Manager) Game(int port)
    {
        HeadlessHost host = TestHosts.Headless();
        host.Runtime.Scenes.Register("Names", _ => { });
        host.Runtime.Scenes.LoadSceneNow("Names");
        var manager = host.Runtime.CreateObject("Network").AddComponent<NetworkManager>();
        manager.playerTemplate = Template();
        manager.networkPort = port;
        return (host, manager);
    }

    /// <summary>
    /// Objects with a net id of 0 are not spawned, so the filter keeps templates out of the count.
    /// </summary>
    private static List<KW_PlayerName> Names(HeadlessHost host) =>
        host.Runtime.FindAll<KW_PlayerName>().Where(n => n.netId != 0).OrderBy(n => n.netId).ToList();

    [Fact]
    public void Each_player_object_is_named_from_its_instance_id_at_once_on_its_own_device_and_from_the_replicated_name_elsewhere()
    {
        var (server, hostManager) = Game(0);
        var (client, clientManager) = Game(0);
        try
        {
            Assert.True(hostManager.StartHost());
            // The host was started on port 0, which lets the system pick a free one, so the real
            // port can be read only after StartHost.
            clientManager.networkPort = hostManager.Server!.Port;
            Assert.True(clientManager.StartClient());
            Until(() => Names(client).Count == 2 && Names(server).Count == 2, server, client);
            KW_PlayerName joinersOwn = Names(client).Single(n => n.isLocalPlayer);
            Assert.Equal("Player " + joinersOwn.netId, joinersOwn.sceneObject.name);
            Until(() => Names(server).All(n => n.sceneObject.name == "Player " + n.netId)
                && Names(client).All(n => n.sceneObject.name == "Player " + n.netId), server, client);

            // A name of its own is kept; a clone's name or none is replaced again.
            KW_PlayerName other = Names(client).Single(n => !n.isLocalPlayer);
            other.sceneObject.name = "Player Car 0";
            client.Step(2);
            Assert.Equal("Player Car 0", other.sceneObject.name);
            other.sceneObject.name = KW_PlayerName.CloneName;
            client.Step();
            Assert.Equal("Player " + other.netId, other.sceneObject.name);
            other.sceneObject.name = "";
            client.Step();
            Assert.Equal("Player " + other.netId, other.sceneObject.name);
        }
        finally
        {
            // Runs even when an assertion throws, so neither peer keeps its connection open into
            // later tests.
            clientManager.Shutdown();
            hostManager.Shutdown();
        }
    }
}
