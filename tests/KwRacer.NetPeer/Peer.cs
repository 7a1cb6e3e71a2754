using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;

namespace KwRacer.NetPeer;

/// <summary>
/// One headless network peer: a runtime with a network manager whose player template carries a
/// <see cref="TestPlayer"/>. Tests build several in one process, or run them as separate processes.
/// </summary>
public sealed class Peer : IDisposable
{
    public const string SceneName = "Net Test";

    public const string PlayScene = "Net Test B";

    public Peer(int port = 0, int seed = 1, bool lobby = false, Func<SceneObject>? player = null)
    {
        Host = new HeadlessHost(new GameRuntime(seed));
        Runtime.Scenes.Register(SceneName, _ => { });
        Runtime.Scenes.Register(PlayScene, runtime =>
        {
            for (int i = 0; i < 4; i++) runtime.CreateObject("Start " + i).AddComponent<NetworkStartPosition>().transform.Position = new Vec3(i * 5, 0, 0);
        });
        Runtime.Scenes.LoadSceneNow(SceneName);
        SceneObject managerObject = Runtime.CreateObject("Network");
        managerObject.AddComponent<NetworkMigrationManager>();
        if (lobby)
        {
            var lobbyManager = managerObject.AddComponent<NetworkLobbyManager>();
            lobbyManager.lobbyPlayerPrefab = LobbyPlayerTemplate();
            lobbyManager.gamePlayerPrefab = PlayerTemplate();
            lobbyManager.playScene = PlayScene;
            Manager = lobbyManager;
        }
        else
        {
            Manager = managerObject.AddComponent<NetworkManager>();
            Manager.playerTemplate = (player ?? PlayerTemplate)();
        }
        Manager.networkPort = port;
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public NetworkManager Manager { get; }

    /// <summary>The template every peer registers as its player: an identity, a test player and its driving state.</summary>
    public static SceneObject PlayerTemplate()
    {
        var template = new SceneObject("Test Player");
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<TestPlayer>();
        template.AddComponent<TestDriving>();
        return template;
    }

    public static SceneObject LobbyPlayerTemplate()
    {
        var template = new SceneObject("Lobby Player");
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<NetworkLobbyPlayer>();
        return template;
    }

    public int Port => Manager.Server?.Port ?? Manager.networkPort;

    /// <summary>Every test player this peer knows, by instance id.</summary>
    public List<TestPlayer> Players() => Runtime.FindAll<TestPlayer>().Where(p => p.netId != 0).OrderBy(p => p.netId).ToList();

    public TestPlayer? Own() => Players().FirstOrDefault(p => p.isLocalPlayer);

    /// <summary>Every object's description, separated by semicolons.</summary>
    public string Describe() => string.Join(";", Players().Select(p => p.Describe()));

    public void Step() => Host.Step();

    public void Dispose() => Manager.Shutdown();
}
