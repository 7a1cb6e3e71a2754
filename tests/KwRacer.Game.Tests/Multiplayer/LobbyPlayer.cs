using KwRacer.Engine.Hosting;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Persistence;
using KwRacer.Game.Garage;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Scenes;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Multiplayer;

/// <summary>One player's game in a test: its own runtime and profile, opened on the garage's network game window.</summary>
public sealed class LobbyPlayer : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Steps the games round by round until the condition holds; bounded generously by the wall clock, never timed.</summary>
    public static void Until(Func<bool> condition, params LobbyPlayer[] games) => Until(condition, games.Select(g => g.Host).ToArray());

    /// <summary>The same for games that are no more than a headless host each.</summary>
    public static void Until(Func<bool> condition, params HeadlessHost[] hosts)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "the games did not get there in time");
            foreach (HeadlessHost host in hosts) host.Step(1);
            Thread.Sleep(1);
        }
    }

    public LobbyPlayer(string folder, string name, int car)
    {
        Host = TestHosts.Headless();
        Profile = PreferenceStore.Open(Path.Combine(folder, name + ".db"));
        Runtime.Profile = Profile;
        Profile.SetInt("Vehicle Number", car);
        GameScenes.RegisterAll(Runtime.Scenes);
        Runtime.Scenes.LoadSceneNow(GarageScene.SceneName);
        Host.Step(3);
        OpenNetworkWindow();
    }

    public HeadlessHost Host { get; }
    public PreferenceStore Profile { get; }
    public GameRuntime Runtime => Host.Runtime;

    public KW_GarageManager? Garage => Runtime.Find(KW_GarageManager.ObjectName)?.GetComponent<KW_GarageManager>();
    public KW_NetworkManagerHUD Menu => Runtime.Find(KW_NetworkManagerHUD.ObjectName)!.GetComponent<KW_NetworkManagerHUD>()!;
    public KW_NetworkLobbyManager Lobby => Menu.networkLobbyManager!;
    public string Scene => Runtime.Scenes.ActiveSceneName;

    /// <summary>The names of the lobby players this game knows, in slot order.</summary>
    public string[] LobbyNames() => Runtime.FindAll<KW_NetworkLobbyPlayer>().Where(p => p.IsAttached && p.netId is not null)
        .OrderBy(p => p.slot).Select(p => p.sceneObject.name).ToArray();

    /// <summary>The spawned player cars this game shows; a network race's AI racers are no player's.</summary>
    public List<NetworkIdentity> Cars()
    {
        var computer = Runtime.FindAll<RaceStandings>().SelectMany(s => s.cars.Where((_, r) => s.computer[r])).ToHashSet();
        return Runtime.FindAll<NetworkIdentity>().Where(i => i.IsSpawned && i.GetComponent<KW_NetPlayer>() is not null && !computer.Contains(i.netId)).ToList();
    }

    /// <summary>The name of the car template a car was made from (its catalogue number is its template id).</summary>
    public string TemplateOf(NetworkIdentity car) => Lobby.spawnTemplates[car.templateId].name;

    public void OpenNetworkWindow()
    {
        Do(() =>
        {
            Garage!.Button_MultiplayerMenu();
            Garage.Button_MultiplayerGame();
        });
        Host.Step(2);
        Menu.joinGameTimeout = 600f;
    }

    /// <summary>Runs test code as this game's work, so the game's static forwards reach its own state.</summary>
    public void Do(Action action)
    {
        Runtime.MakeCurrent();
        action();
    }

    public void Host_(int port = 0) => Do(() =>
    {
        Lobby.networkPort = port;
        Menu.LANHostButton();
    });

    public void Join(int port) => Do(() =>
    {
        Menu.lobbyHUDReference.LANServerIPAddress!.text = "127.0.0.1:" + port;
        Menu.LANJoinButton();
    });

    public int Port => Lobby.Server?.Port ?? -1;

    public void Dispose()
    {
        Runtime.MakeCurrent();
        foreach (NetworkManager manager in Runtime.FindAll<NetworkManager>()) manager.Shutdown();
        Profile.Dispose();
    }
}
