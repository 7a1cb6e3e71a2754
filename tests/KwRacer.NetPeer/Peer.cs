using KwRacer.Engine;
using KwRacer.Engine.Networking;

namespace KwRacer.NetPeer;

/// <summary>
/// One headless network peer: a runtime with a network manager whose player template carries a
/// <see cref="TestPlayer"/>. Tests build several in one process, or run them as separate processes.
/// </summary>
public sealed class Peer : IDisposable
{
    public const string SceneName = "Net Test";

    public Peer(int port = 0, int seed = 1)
    {
        Host = new HeadlessHost(new GameRuntime(seed));
        Runtime.Scenes.Register(SceneName, _ => { });
        Runtime.Scenes.Register("Net Test B", _ => { });
        Runtime.Scenes.LoadSceneNow(SceneName);
        SceneObject managerObject = Runtime.CreateObject("Network");
        Manager = managerObject.AddComponent<NetworkManager>();
        managerObject.AddComponent<NetworkMigrationManager>();
        Manager.networkPort = port;
        Manager.playerTemplate = PlayerTemplate();
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public NetworkManager Manager { get; }

    /// <summary>The template every peer registers as its player: an identity and a test player.</summary>
    public static SceneObject PlayerTemplate()
    {
        var template = new SceneObject("Test Player");
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<TestPlayer>();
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
