/*
 * Checks how a race counts waypoints and laps, ranks its racers and puts a lost one back, without
 * driving a car. Rig builds a scene manager on a headless host; its tests then move racers by
 * setting their positions and reporting waypoints through ChangeTarget, and read the results from
 * racerInfo, the race times and the position texts. No frame is stepped, so a ranking happens only
 * when a test calls CalculateRacerPositions. The last test leaves Rig aside and builds its own
 * manager, to check how waypoints are found or created by CalculateWaypoints.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Track;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Race;

public sealed class StandingsTests : ProfileFixture
{
    private const int Laps = 3;
    private const int WaypointCount = 10;

    /// <summary>A race manager with a lap of ten waypoints 30 m apart along +z and stand-in racers, no cars or circuit.</summary>
    private sealed class Rig
    {
        public Rig(int racers)
        {
            Host = TestHosts.Headless();
            // The racer count and the lap count are set before the manager component exists, so
            // whatever it reads while starting up already has the values of this rig.
            RaceSession.Of(Host.Runtime).raceOverride = new RaceOverride(0, Racers: racers);
            GameCatalogues.Of(Host.Runtime).raceData!.raceLaps[0] = Laps;
            var managerObject = new SceneObject(KW_SceneManager.ObjectName);
            // The object stays inactive until its waypoints are filled in, so nothing that runs on
            // activation can meet an empty waypoint array. The loops below that use racerInfo come
            // after the activation.
            managerObject.SetActive(false);
            Host.Runtime.Add(managerObject);
            Manager = managerObject.AddComponent<KW_SceneManager>();
            Manager.TotalWaypoints = WaypointCount;
            Manager.Waypoints = new Transform?[WaypointCount];
            for (int k = 0; k < WaypointCount; k++)
            {
                SceneObject waypoint = Host.Runtime.CreateObject("Waypoint " + (k + 1), managerObject);
                waypoint.transform.Position = new Vec3(0f, 0f, 30f * (k + 1));
                Manager.Waypoints[k] = waypoint.transform;
            }
            managerObject.SetActive(true);
            // One text per racer, because the ranking writes a board line for each of them.
            Manager.managerReference.positionText = new Text?[racers];
            for (int r = 0; r < racers; r++) Manager.managerReference.positionText[r] = Host.Runtime.CreateObject("Position " + (r + 1)).AddComponent<Text>();
            for (int r = 0; r < racers; r++)
            {
                RacerInfo racer = Manager.racerInfo[r];
                racer.racerName = "Racer " + r;
                racer.racer = Host.Runtime.CreateObject(racer.racerName);
                racer.aIHelper_Default = racer.racer.AddComponent<KW_AIHelper>();
                // The helper is there because ChangeTarget resets its timer; disabled, it does not
                // act as a driver.
                racer.aIHelper_Default.Enabled = false;
                racer.currentWaypoint = Manager.Waypoints[0];
                // Grid order is the starting standing: racer 0 has position 1, racer 1 has
                // position 2. One test relies on this before the first ranking.
                racer.position = r + 1;
            }
            Manager.raceTimes.Reset(racers);
        }

        public HeadlessHost Host { get; }
        public KW_SceneManager Manager { get; }

        public void Place(int racer, float z) => Manager.racerInfo[racer].racer!.transform.Position = new Vec3(0f, 0f, z);

        /// <summary>Passes the waypoints in order, this many times.</summary>
        public void Pass(int racer, int passes)
        {
            // nextWP is a zero-based index while ChangeTarget takes the one-based number in the
            // waypoint's name, hence the + 1. It is read again on each turn because each accepted
            // pass moves it on, and after waypoint 10 it wraps from 9 to 0.
            for (int i = 0; i < passes; i++) Manager.ChangeTarget(racer, Manager.racerInfo[racer].nextWP + 1);
        }
    }

    /// <summary>
    /// Each pass is worth 2 points and each new lap 100. Eleven passes give 11 * 2 + 100 = 122;
    /// thirty give 30 * 2 + 2 * 100 = 260, since the finish starts no fourth lap. At exactly thirty
    /// the next index wraps to 0 but the current waypoint stays at index 9, which is why the two
    /// are listed apart.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, float> Passes => new()
    {
        // passes, then expected lap, next waypoint index, whether finished and the progress points
        { 9, 1, 9, 9, false, 18f },
        { 10, 2, 0, 0, false, 120f },
        { 11, 2, 1, 1, false, 122f },
        { 29, 3, 9, 9, false, 258f },
        { 30, 3, 0, 9, true, 260f },
        { 32, 3, 2, 2, true, 264f },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void InOrderPassesCountLapsAtTheLineAndFinishAfterTheLast(int passes, int lap, int nextWaypoint, int currentIndex, bool finished, float score)
    {
        var rig = new Rig(racers: 2);
        rig.Pass(0, passes);
        RacerInfo racer = rig.Manager.racerInfo[0];
        Assert.Equal((lap, nextWaypoint, finished, score), (racer.lap, racer.nextWP, racer.finishedRace, racer.positionScore));
        Assert.Same(rig.Manager.Waypoints[currentIndex], racer.currentWaypoint);
        // Completed laps are whole tens of passes, capped at the race's three, so 9 passes give 0,
        // 29 give 2 and 32 still give 3.
        Assert.Equal(Math.Min(passes / WaypointCount, Laps), rig.Manager.raceTimes.LapsCompleted(0));
    }

    [Fact]
    public void AWaypointPassedOutOfOrderChangesNothingNotEvenTheAiTimer()
    {
        var rig = new Rig(racers: 2);
        rig.Pass(0, 1);
        RacerInfo racer = rig.Manager.racerInfo[0];
        // A value other than zero shows whether a call touched the timer: an accepted pass sets it
        // back to 0.
        racer.aIHelper_Default!.timer = 5f;
        // After one pass waypoint 2 is due. Number 3 skips ahead and number 1 repeats the last,
        // and both must be ignored.
        rig.Manager.ChangeTarget(0, 3);
        rig.Manager.ChangeTarget(0, 1);
        Assert.Equal((1, 2f, 5f), (racer.nextWP, racer.positionScore, racer.aIHelper_Default.timer));
        rig.Manager.ChangeTarget(0, 2);
        Assert.Equal((2, 4f, 0f), (racer.nextWP, racer.positionScore, racer.aIHelper_Default.timer));
    }

    /// <summary>
    /// With equal points the smaller gap ranks first. Equal gaps give both racers 2, not 1, so a
    /// position can be shared and the first place left empty.
    /// </summary>
    public static TheoryData<float, float, int, int> SameWaypoint => new()
    {
        // distances of racers 0 and 1 from their common next waypoint, then their positions
        { 5f, 50f, 1, 2 },
        { 50f, 5f, 2, 1 },
        { 20f, 20f, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(SameWaypoint))]
    public void RacersOnTheSameWaypointAreRankedByDistanceAndTiesShareTheLargerPosition(float gap0, float gap1, int position0, int position1)
    {
        var rig = new Rig(racers: 2);
        rig.Pass(0, 3);
        rig.Pass(1, 3);
        // Three passes make index 3 the next waypoint, at z = 120. A gap of 5 m puts a racer at
        // 115 and one of 50 m at 70.
        float next = rig.Manager.Waypoints[3]!.Position.z;
        rig.Place(0, next - gap0);
        rig.Place(1, next - gap1);
        rig.Manager.CalculateRacerPositions();
        Assert.Equal((position0, position1), (rig.Manager.racerInfo[0].position, rig.Manager.racerInfo[1].position));
    }

    [Fact]
    public void TheBoardShowsEveryRacerOnceEvenWhenTwoShareAStanding()
    {
        var rig = new Rig(racers: 3);
        rig.Manager.CalculateRacerPositions();
        // Racers 1 and 2 now lead racer 0 with equal points and equal gaps, so they share a
        // standing. The board must still give each its own line and lose nobody.
        rig.Pass(1, 3);
        rig.Pass(2, 3);
        float next = rig.Manager.Waypoints[3]!.Position.z;
        rig.Place(1, next - 20f);
        rig.Place(2, next - 20f);
        // Ranking repeatedly shows that the tie does not make a name vanish or appear twice from
        // one call to the next.
        for (int i = 0; i < 3; i++) rig.Manager.CalculateRacerPositions();
        string[] lines = rig.Manager.managerReference.positionText.Select(t => t!.text).ToArray();
        // The name begins three characters after the first space's index; the text before that
        // space is the place number. Names are sorted because the order of the tied pair is not
        // what is checked, while the numbers must run 1, 2, 3 down the board.
        Assert.Equal(new[] { "Racer 0", "Racer 1", "Racer 2" }, lines.Select(l => l[(l.IndexOf(' ') + 3)..]).Order());
        Assert.Equal(new[] { "1", "2", "3" }, lines.Select(l => l[..l.IndexOf(' ')]));
    }

    [Fact]
    public void StandingsFollowTheGridUntilTheFirstRankingAndTheLastRankingFixesTheFinalStanding()
    {
        var rig = new Rig(racers: 3);
        Assert.Equal(new[] { 1, 2, 3 }, rig.Manager.racerInfo.Select(r => r.position));
        // Both racers are one pass short of the finish, with waypoint 10 at z = 300 next. Racer 1
        // is 10 m away and racer 2 is 50 m away, so racer 2 ranks second and racer 0, with no
        // pass, third.
        rig.Pass(2, 29);
        rig.Pass(1, 29);
        rig.Place(1, 290f);
        rig.Place(2, 250f);
        rig.Manager.CalculateRacerPositions();
        Assert.Equal(new[] { 3, 1, 2 }, rig.Manager.racerInfo.Select(r => r.position));

        // Finishing takes the standing from the last ranking, which is 2, although racer 2 now has
        // 260 points against 258 for racer 1. A later ranking must not alter it.
        rig.Pass(2, 1);
        Assert.True(rig.Manager.racerInfo[2].finishedRace);
        Assert.Equal(2, rig.Manager.racerInfo[2].finalStanding);
        rig.Manager.CalculateRacerPositions();
        Assert.Equal(2, rig.Manager.racerInfo[2].finalStanding);
    }

    [Fact]
    public void ALostRacerIsPutBackOnTheWaypointItPassedLast()
    {
        var rig = new Rig(racers: 1);
        // With nothing passed yet, the waypoint before the line counts as the last one, so the
        // racer goes to waypoint 10.
        rig.Manager.ResetLostPlayer(0);
        Vec3 lift = Vec3.up * KW_SceneManager.ResetLift;
        Assert.Equal(rig.Manager.Waypoints[^1]!.Position + lift, rig.Manager.racerInfo[0].racer!.transform.Position);
        rig.Pass(0, 4);
        rig.Manager.ResetLostPlayer(0);
        Assert.Equal(rig.Manager.Waypoints[3]!.Position + lift, rig.Manager.racerInfo[0].racer!.transform.Position);
    }

    [Theory]
    [InlineData(KW_SceneManager.Switch.On, 12)]
    [InlineData(KW_SceneManager.Switch.Off, 10)]
    public void ConfigurationFindsTheNumberedWaypointsAndCreatesTheMissingOnes(KW_SceneManager.Switch mode, int waypointsAfter)
    {
        HeadlessHost host = TestHosts.Headless();
        RaceSession.Of(host.Runtime).raceOverride = new RaceOverride(0, Racers: 1);
        var managerObject = new SceneObject(KW_SceneManager.ObjectName);
        host.Runtime.Add(managerObject);
        // Ten of the twelve wanted waypoints exist beforehand, so the On case has to keep these
        // and add only numbers 11 and 12.
        for (int k = 1; k <= 10; k++) host.Runtime.Add(WaypointGate.Build("Waypoint " + k, k, 20f, showMarker: false), managerObject);
        var circuit = managerObject.AddComponent<KW_WaypointCircuit>();
        var manager = managerObject.AddComponent<KW_SceneManager>();
        manager.configureMode = mode;
        manager.TotalWaypoints = 12;
        manager.managerReference.waypointCircut = circuit;
        manager.CalculateWaypoints();

        Assert.Equal(waypointsAfter, managerObject.transform.ChildCount);
        if (mode == KW_SceneManager.Switch.Off)
        {
            // With the switch off the call creates no objects and leaves the waypoint array empty.
            Assert.Empty(manager.Waypoints);
            return;
        }
        Assert.Equal(Enumerable.Range(1, 12).Select(k => "Waypoint " + k), manager.Waypoints.Select(w => w!.sceneObject.name));
        // The same object, not just the same name: a waypoint that was found is used as it is.
        Assert.Same(managerObject.transform.GetChild(0), manager.Waypoints[0]);
        Assert.Equal(new[] { 11, 12 }, manager.waypointScripts.Skip(10).Select(w => w!.waypointNumber));
        // The linked circuit must receive the full list too, or its route would lack the two
        // created waypoints.
        Assert.Equal(12, circuit.Waypoints.Length);
    }
}
