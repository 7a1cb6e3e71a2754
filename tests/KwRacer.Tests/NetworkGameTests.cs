/*
 * Plays whole network games between child processes and judges them by the lines they print. Each
 * test picks a free port, starts the host, if it has one, and waits for its listening line before
 * it starts a joiner, then follows the games through WaitFor. The two three-player tests share
 * ThreePlayersMeetAndPlay and differ in how the games find each other. Games started through the
 * Game helper are recorded, so that Dispose can stop them even after a failed assertion.
 */
namespace KwRacer.Tests;

/// <summary>Network games between real game processes on this machine, started from the command line: by LAN, through the matchmaking service, and the ways a joiner's game ends.</summary>
public sealed class NetworkGameTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-netgame-").FullName;
    private readonly List<GameProcess> processes = new();

    private GameProcess Game(string name, params string[] args)
    {
        GameProcess game = GameProcess.Game(Path.Combine(folder, name + ".db"), args);
        processes.Add(game);
        return game;
    }

    private static void ThreePlayersMeetAndPlay(GameProcess host, GameProcess first, GameProcess second, string scene)
    {
        const string Lobby = "Player 0 (HOST), Player 1 ready, Player 2 ready";
        // Lobby lines printed before everyone was in and ready fail the exact comparison and are
        // passed over, so this holds the test until all three games show the same full lobby.
        foreach (GameProcess game in new[] { host, first, second }) game.WaitFor("lobby: ", l => l == Lobby);
        Assert.Equal("shown", host.WaitFor("start-button: "));
        Assert.False(first.Saw("start-button: shown") || second.Saw("start-button: shown"));
        foreach (GameProcess game in new[] { host, first, second })
        {
            // The prefix swallows the M: "scene: M1Forest" comes back as "1Forest" and the M is
            // put back. The digit test passes over other scenes that start with M.
            Assert.Equal(scene, game.WaitFor("scene: M", s => char.IsAsciiDigit(s[0])).Insert(0, "M"));
            AssertCarsSetUp(game.WaitFor("cars: "));
        }
        Assert.StartsWith("Player Car 0 (Car 0) in Player 0 (HOST) at", host.WaitFor("own-car: "));
        // The joiners start without waiting for each other, so either may hold slot 1 or 2; \1
        // demands that the car and its player carry the same number. Car 3 or 5 is fixed by the
        // command line.
        Assert.Matches(@"^Player Car ([12]) \(Car 3\) in Player \1 at", first.WaitFor("own-car: "));
        Assert.Matches(@"^Player Car ([12]) \(Car 5\) in Player \1 at", second.WaitFor("own-car: "));
    }

    /// <summary>Each car named by its owner's slot under that slot's lobby player; the joiners take slots 1 and 2 in the order they arrive.</summary>
    private static void AssertCarsSetUp(string cars)
    {
        string[] each = cars.Split(", ");
        Assert.Equal(3, each.Length);
        Assert.Equal("Player Car 0 (Car 0) in Player 0 (HOST)", each[0]);
        Assert.All(each[1..], car => Assert.Matches(@"^Player Car ([12]) \(Car [35]\) in Player \1$", car));
        // Takes the text between the first brackets, "Car 3" from "Player Car 1 (Car 3) in Player
        // 1", and sorts the two, so either car may be in either slot but both must be there.
        Assert.Equal(["Car 3", "Car 5"], each[1..].Select(c => c[(c.IndexOf('(') + 1)..c.IndexOf(')')]).Order());
    }

    [Fact]
    public void Three_games_meet_by_LAN_play_the_same_map_in_their_own_cars_and_go_back_to_the_garage()
    {
        string port = GameProcess.FreeUdpPort().ToString();
        GameProcess host = Game("host", "--host", "--port", port, "--game-type", "race", "--map", "1", "--start-with", "3", "--leave-after", "2");
        host.WaitFor("listening: ");
        GameProcess first = Game("first", "--join", "127.0.0.1:" + port, "--car", "3");
        GameProcess second = Game("second", "--join-lan", "--port", port, "--car", "5");
        ThreePlayersMeetAndPlay(host, first, second, "M1Forest");
        foreach (GameProcess game in new[] { host, first, second })
        {
            game.WaitFor("scene: Disconnect");
            game.WaitFor("scene: Garage");
        }
        first.WaitFor("host-cancel: ");
        second.WaitFor("host-cancel: ");
    }

    [Fact]
    public void Three_games_meet_through_the_matchmaking_service_and_the_hosts_leaving_takes_the_match_off_its_list()
    {
        int servicePort = GameProcess.FreeTcpPort();
        using GameProcess service = GameProcess.Matchmaker(servicePort);
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{servicePort}/") };
        string matchmaker = "127.0.0.1:" + servicePort, port = GameProcess.FreeUdpPort().ToString();
        string List() => WaitForService(http);
        // The service answers before the host asks it for a match: a busy machine can start it slower than the game.
        Assert.DoesNotContain("Sunday", List());
        GameProcess host = Game("host", "--host-match", "--matchmaker", matchmaker, "--port", port, "--room-name", "Sunday", "--game-type", "race",
            "--map", "2", "--start-with", "3", "--leave-after", "3");
        host.WaitFor("listening: ");
        Assert.Contains("\"name\":\"Sunday-Race-Coast-4\"", List());
        GameProcess first = Game("first", "--join-match", "--matchmaker", matchmaker, "--car", "3");
        GameProcess second = Game("second", "--join-match", "--matchmaker", matchmaker, "--car", "5");
        // The first 21 characters are exactly the length of "Sunday | Race | Coast"; the rest of
        // the row is left unchecked.
        Assert.Equal("Sunday | Race | Coast", first.WaitFor("match-row: ")[..21]);
        ThreePlayersMeetAndPlay(host, first, second, "M2Coast");
        host.WaitFor("scene: Disconnect");
        first.WaitFor("host-cancel: ");
        second.WaitFor("host-cancel: ");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Asks again until the match is gone, as the list may change later than the joiners'
        // windows.
        while (List().Contains("Sunday", StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < GameProcess.Patience, "the match is still listed after its host left");
            Thread.Sleep(100);
        }
    }

    /// <summary>The service's match list as it answers, once it answers.</summary>
    private static string WaitForService(HttpClient http)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                // Result wraps a failed request in an AggregateException. While time is left the
                // filter catches it and the loop tries again; after that the filter is false and
                // the error reaches the test.
                return http.GetStringAsync("matches").Result;
            }
            catch (AggregateException) when (clock.Elapsed < GameProcess.Patience)
            {
                Thread.Sleep(100);
            }
        }
    }

    public static TheoryData<string> Endings => new() { "no host answers", "the host leaves the lobby", "the host quits mid-game" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_joiner_whose_host_goes_ends_in_the_garage_with_the_host_cancel_window(string ending)
    {
        string port = GameProcess.FreeUdpPort().ToString();
        // For "no host answers" the host stays null, and the joiner calls a port on which this
        // test started nothing.
        GameProcess? host = ending switch
        {
            "the host leaves the lobby" => Game("host", "--host", "--port", port, "--leave-in-lobby", "3"),
            "the host quits mid-game" => Game("host", "--host", "--port", port, "--start-with", "2"),
            _ => null,
        };
        host?.WaitFor("listening: ");
        GameProcess joiner = Game("joiner", "--join", "127.0.0.1:" + port);
        if (ending == "the host quits mid-game")
        {
            // The cars line shows that the joiner has left the lobby, so the kill lands mid-game.
            joiner.WaitFor("cars: ");
            host!.Kill();
        }
        joiner.WaitFor("scene: Disconnect");
        joiner.WaitFor("scene: Garage");
        Assert.Equal("shown, no LobbyManager", joiner.WaitFor("host-cancel: "));
    }

    public void Dispose()
    {
        // The games must have ended before the folder is deleted, since their profiles are kept in
        // it.
        foreach (GameProcess game in processes) game.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
