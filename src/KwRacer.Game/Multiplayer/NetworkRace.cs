using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Track;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// The field of a network race, on the race map's "Scene Manager" beside the race manager. On the host it waits
/// for every player's car, lines the players up on the grid by lobby slot, fills the rest of the grid with AI
/// racers it drives itself, spawns the <see cref="RaceStandings"/> and, each frame, publishes what its race
/// manager decided. On a joiner it takes the field from those standings and shows what the host decided: the
/// clock, every lap, standing and finish. Each device holds and frees only the cars it drives.
/// </summary>
public sealed class NetworkRace : Component, IRaceField
{
    /// <summary>Game seconds the host waits for every player's car before the race starts without the missing ones.</summary>
    public float fieldPatience = 30f;

    public int raceNumber;

    private KW_NetworkLobbyManager? lobby;
    private RaceStandings? standings;
    private float firstAsked = -1f;
    private int ownRacer = -1;
    private bool[] painted = Array.Empty<bool>();
    private int placedAtFrame;
    /// <summary>A joiner's race clock as seconds since the start, negative during the countdown.</summary>
    private float sinceStart;
    private bool clockKnown;
    private readonly RoundTripFloor roundTrip = new();

    /// <summary>A joiner's clock further than this from the host's estimate jumps to it; nearer, it runs up to this share faster or slower until it agrees.</summary>
    private const float ClockSnap = 0.25f, ClockEase = 0.5f;

    /// <summary>Frames after the grid is made before AI cars are painted: their parts and networked car have had their first tick.</summary>
    private const int PaintAfterFrames = 2;

    public int RaceNumber => raceNumber;

    public int Laps => standings?.laps ?? 1;

    public bool Decides => Lobby is { IsServerActive: true };

    /// <summary>The standings this device has, once the field is known.</summary>
    public RaceStandings? Standings => standings;

    private KW_NetworkLobbyManager? Lobby => lobby is { IsDestroyed: false } ? lobby : lobby = Find(KW_NetworkManagerHUD.ObjectName)?.GetComponent<KW_NetworkLobbyManager>();

    public bool Ready
    {
        get
        {
            if (standings is not null) return true;
            if (firstAsked < 0f) firstAsked = Time.Time;
            bool patient = Time.Time - firstAsked < fieldPatience;
            return Decides ? LineUp(patient) : FindField(patient);
        }
    }

    /// <summary>
    /// On the host: once every player's car is set up (or patience has run out), the players by lobby slot
    /// and then the AI racers up to the racer count, each on its grid slot; then the standings that tell everyone.
    /// </summary>
    private bool LineUp(bool patient)
    {
        KW_NetworkLobbyManager net = Lobby!;
        int players = net.lobbySlots.Count(s => s is not null);
        List<KW_NetPlayer> cars = Runtime.FindAll<KW_NetPlayer>()
            .Where(c => c.netIdentity.IsSpawned && !c.DrivenForNobody && c.lobbyPlayer.Length > 0 && !c.Enabled)
            .OrderBy(c => c.slot).ToList();
        if (cars.Count < players && patient) return false;
        if (KWS_ProfileStore.raceData is not { } races || KWS_ProfileStore.playableVehicles is not { numberOfCars: > 0 } catalogue) return false;
        List<NetworkStartPosition> grid = net.StartPositions();
        LobbySession session = LobbySession.Of(Runtime);
        int wanted = session.racersOverride ?? races.numberOfRacers[raceNumber];
        int racers = Math.Clamp(Math.Max(cars.Count, wanted), 1, Math.Max(1, grid.Count));
        int laps = session.lapsOverride ?? SavedIndex.RaceLaps(races, raceNumber);
        var names = new string[racers];
        var ids = new uint[racers];
        var computer = new bool[racers];
        for (int r = 0; r < cars.Count && r < racers; r++)
        {
            names[r] = cars[r].sceneObject.name;
            ids[r] = cars[r].netId;
        }
        string[] opponents = KWS_ProfileStore.opponentVehicles?.opponentNames ?? Array.Empty<string>();
        for (int r = cars.Count, k = 0; r < racers; r++, k++)
        {
            Transform slot = grid[r].transform;
            int car = k % catalogue.numberOfCars;
            SceneObject ai = Instantiate(net.spawnTemplates[car], slot.Position, slot.Rotation);
            names[r] = opponents.Length > 0 ? opponents[k % opponents.Length] : "AI " + (k + 1);
            ai.name = names[r];
            Paint(ai.GetComponent<KW_NetPlayer>(), catalogue, car, k);
            if (!net.Spawn(ai, owner: null)) return false;
            ids[r] = ai.GetComponent<NetworkIdentity>()!.netId;
            computer[r] = true;
        }
        SceneObject holder = Instantiate(net.RaceStandingsTemplate);
        var published = holder.GetComponent<RaceStandings>()!;
        published.SetField(raceNumber, laps, names, ids, computer);
        if (!net.Spawn(holder, owner: null)) return false;
        standings = published;
        Log.Info($"Network race: {cars.Count} players and {racers - cars.Count} AI racers, {laps} laps.");
        return true;
    }

    /// <summary>An AI racer wears its opponent's body and glass from the opponent catalogue, and the car's own brakes and rims.</summary>
    private static void Paint(KW_NetPlayer? net, PlayableVehicles cars, int car, int opponent)
    {
        if (net is null) return;
        OpponentVehicles? catalogue = KWS_ProfileStore.opponentVehicles;
        net.vehicleNumber = car;
        net.carBodyColor = catalogue is { opponentBodyColors.Count: > 0 } c ? c.opponentBodyColors[opponent % c.opponentBodyColors.Count] : cars.carMaterial[car].color;
        net.carGlassColor = catalogue is { opponentGlassColors.Count: > 0 } g ? g.opponentGlassColors[opponent % g.opponentGlassColors.Count] : cars.glassMaterial[car].color;
        net.carBrakeColor = cars.brakeMaterial[car].color;
        net.carRimColor = cars.rimMaterial[car].color;
    }

    /// <summary>On a joiner: the host's standings and every racer's car have arrived (a car whose player already left is waited for only so long).</summary>
    private bool FindField(bool patient)
    {
        if (Runtime.FindAll<RaceStandings>().FirstOrDefault(s => s.netIdentity.IsSpawned && s.Count > 0) is not { } found || Lobby is not { } net) return false;
        if (patient)
            foreach (uint id in found.cars)
                if (net.FindObject(id) is null) return false;
        standings = found;
        return true;
    }

    private SceneObject? CarOf(int r) =>
        standings is not null && r < standings.cars.Length && Lobby?.FindObject(standings.cars[r]) is { IsDestroyed: false } identity ? identity.sceneObject : null;

    /// <summary>True for the cars this device drives: its own, and on the host the AI racers.</summary>
    private bool DrivesHere(int r) => r == ownRacer || (Decides && standings is not null && standings.computer[r]);

    public void PlaceRacers(KW_SceneManager race)
    {
        RaceStandings field = standings!;
        race.SetRacerCount(field.Count);
        painted = new bool[field.Count];
        placedAtFrame = Time.FrameCount;
        ownRacer = -1;
        for (int r = 0; r < field.Count; r++)
        {
            SceneObject? car = CarOf(r);
            race.TakeRacer(r, field.names[r], car);
            if (car?.GetComponent<NetworkIdentity>() is { isLocalPlayer: true }) ownRacer = r;
        }
        race.playerRacer = Math.Max(0, ownRacer);
        List<NetworkStartPosition> grid = Lobby!.StartPositions();
        for (int r = 0; r < field.Count; r++)
            if (DrivesHere(r) && r < grid.Count) Hold(race.racerInfo[r], grid[r].transform);
        if (ownRacer >= 0) TakeOwnCar(race, race.racerInfo[ownRacer]);
        if (Decides) FieldPace.DrawDrivers(race.racerInfo, Runtime.Random);
    }

    /// <summary>A car this device drives waits on its grid slot, at rest, until the start.</summary>
    private static void Hold(RacerInfo racer, Transform slot)
    {
        if (racer.rbody is not { } body) return;
        body.constraints = RigidbodyConstraints.FreezeAll;
        body.position = slot.Position;
        body.rotation = slot.Rotation;
        body.velocity = Vec3.zero;
        body.angularVelocity = Vec3.zero;
        if (racer.aIHelper_Default is { } ai) ai.Enabled = false;
    }

    /// <summary>The player's own car: its controls wait for the start, and a stranded car is put back on the road.</summary>
    private void TakeOwnCar(KW_SceneManager race, RacerInfo own)
    {
        if (own.racer is not { } car) return;
        race.playerController = car.GetComponent<KW_CarUserControl>();
        if (race.playerController is not null) race.playerController.Enabled = false;
        StrandedCarWatch watch = car.GetComponent<StrandedCarWatch>() ?? car.AddComponent<StrandedCarWatch>();
        watch.manager = race;
        watch.racerNumber = ownRacer;
        watch.listensToResetKey = true;
    }

    public void Release(KW_SceneManager race)
    {
        for (int r = 0; r < race.racerInfo.Length; r++)
        {
            if (!DrivesHere(r)) continue;
            RacerInfo racer = race.racerInfo[r];
            if (racer.rbody is { } body) body.constraints = RigidbodyConstraints.None;
            if (r != ownRacer && racer.aIHelper_Default is { } ai) ai.Enabled = true;
        }
        if (ownRacer < 0) return;
        if (LobbySession.Of(Runtime).autopilot && race.racerInfo[ownRacer].aIHelper_Default is { } autopilot) autopilot.Enabled = true;
        else if (race.playerController is not null) race.playerController.Enabled = true;
    }

    public void Sync(KW_SceneManager race)
    {
        if (standings is null) return;
        PaintComputerCars(race);
        if (Decides)
        {
            for (int r = 0; r < race.racerInfo.Length; r++) WatchForLeaver(race, r);
            standings.Publish(race);
            return;
        }
        if (standings.receivedAt < 0f) return;
        TakeClock(race);
        TakeProgress(race);
    }

    /// <summary>A racer whose car has gone (its player left) is out, unless it had already finished: then its result stands.</summary>
    private static void WatchForLeaver(KW_SceneManager race, int r)
    {
        RacerInfo racer = race.racerInfo[r];
        if (race.IsOut(r) || racer.racer is { IsDestroyed: false }) return;
        if (!racer.finishedRace)
        {
            race.Retire(r);
            return;
        }
        racer.racer = null;
        racer.rbody = null;
        racer.aIHelper_Default = null;
    }

    /// <summary>
    /// The host's clock, carried on by the time since it arrived and by half the recent round trip's floor (the way
    /// it came), so a joiner's countdown runs out, and its car is freed, as the host's does. The clock shown runs
    /// on by the frame time and is eased toward that estimate, never back: messages arrive unevenly and the
    /// round trip varies, and a clock that stepped back would show a second twice.
    /// </summary>
    private void TakeClock(KW_SceneManager race)
    {
        roundTrip.Sample(Time.Time, Lobby?.Client?.RoundTripSeconds ?? 0f);
        float since = Time.Time - standings!.receivedAt + 0.5f * roundTrip.Seconds;
        float estimate = standings.started ? standings.clock + since : since - standings.clock;
        float step = Time.DeltaTime;
        float next = sinceStart + step;
        if (!clockKnown || MathF.Abs(estimate - next) > ClockSnap) next = estimate;
        else next += Math.Clamp(estimate - next, -ClockEase * step, ClockEase * step);
        clockKnown = true;
        sinceStart = next;
        race.gameTime = race.startedRace ? MathF.Max(0f, sinceStart) : MathF.Max(0f, -sinceStart);
    }

    private void TakeProgress(KW_SceneManager race)
    {
        RacerProgress[] progress = standings!.progress;
        int lastWaypoint = race.Waypoints.Length - 1;
        for (int r = 0; r < race.racerInfo.Length && r < progress.Length; r++)
        {
            RacerProgress p = progress[r];
            RacerInfo racer = race.racerInfo[r];
            racer.lap = p.lap;
            racer.nextWP = Math.Clamp(p.nextWaypoint, 0, Math.Max(0, lastWaypoint));
            if (lastWaypoint >= 0) racer.currentWaypoint = race.Waypoints[racer.nextWP];
            racer.position = p.position;
            racer.finalStanding = p.finalStanding;
            race.raceTimes.Take(r, p.finishTime, p.bestLap, p.lapsCompleted);
            if (p.retired) race.Retire(r);
            if (!p.finished || racer.finishedRace) continue;
            racer.finishedRace = true;
            racer.finishTime = p.finishTime;
            if (r == ownRacer) race.FinishedRace();
        }
    }

    /// <summary>An AI racer's copy wears its colours once its paint parts are set up; its networked car then has nothing left to wait for.</summary>
    private void PaintComputerCars(KW_SceneManager race)
    {
        if (Time.FrameCount - placedAtFrame < PaintAfterFrames) return;
        for (int r = 0; r < painted.Length && r < race.racerInfo.Length; r++)
        {
            if (painted[r] || !standings!.computer[r] || race.racerInfo[r].racer is not { } car) continue;
            painted[r] = true;
            car.BroadcastMessage(nameof(KW_NetworkMaterials.UpdateMaterialColors), requireReceiver: false);
            if (car.GetComponent<KW_NetPlayer>() is { } net) net.Enabled = false;
        }
    }

    public void RaceAgain()
    {
        if (Lobby is { IsServerActive: true } net) net.ServerChangeScene(net.playScene);
    }

    public void BackToLobby()
    {
        if (Lobby is { IsServerActive: true } net) net.ReturnToLobby();
    }

    public void Leave() => Lobby?.GetComponent<KW_NetworkManagerHUD>()?.Button_BackLobby();
}
