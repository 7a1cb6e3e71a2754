using System.Globalization;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Resources;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;
using KwRacer.Game.Track;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Race;

/// <summary>
/// The race manager of a single-player race: reads the race from the profile and the catalogues, puts the
/// player and the opponents on the grid, counts down, releases every car on one frame, runs the race clock,
/// and keeps each racer's waypoint, laps, scores and standing.
/// </summary>
public sealed class KW_SceneManager : Component, IRaceProgress
{
    public enum Switch { Off = 0, On = 1 }

    public const string ObjectName = IRaceProgress.ObjectName;
    public const string GarageSceneName = "Garage";
    public const string RaceTimerSound = "Audio Clip - Race Timer";
    public const string WaypointTemplateName = "Waypoint";
    private const float StartDelay = 0.3f;
    private const float TimerSoundAt = 2f;
    /// <summary>The best time read when none is saved yet.</summary>
    public const float NotYetKnown = 9999.99f;
    public const string PracticeRewardText = "Practice: the race is locked, so no prize";
    public const string NetworkRewardText = "Network race: no prize";
    /// <summary>Seconds between two tries at setting a network race up while its field is still arriving.</summary>
    private const float FieldRetry = 0.1f;
    /// <summary>How high above the road a reset car is set down, so its wheels settle onto it.</summary>
    public const float ResetLift = 0.5f;

    public bool canCalculatePosition;
    public RacerInfo[] racerInfo = Array.Empty<RacerInfo>();
    public SceneObject?[] spawnPoints = Array.Empty<SceneObject?>();
    public ManagerReference managerReference = new();
    public Switch configureMode;
    public int TotalWaypoints;
    public Transform?[] Waypoints = Array.Empty<Transform?>();
    public KW_Waypoint?[] waypointScripts = Array.Empty<KW_Waypoint?>();
    public KW_CarUserControl? playerController;
    public float gameTime;
    /// <summary>The last time formatted, made into a string only when read: the clock changes every frame.</summary>
    public string timeString => clockString ??= new string(clockCharacters);
    private readonly char[] clockCharacters = new char[RaceClock.Length];
    private string? clockString = "";
    public bool gameStarted;
    public bool startedRace;
    public bool countUp;
    public bool countDown = true;
    public bool playedRaceTimerAudio;
    public int[] toSort = Array.Empty<int>();
    public float[] toSort2 = Array.Empty<float>();
    public bool showWaypointMesh;
    public UiEvent onRaceFinished = new();

    /// <summary>The race manager of the running game's loaded scene.</summary>
    public static KW_SceneManager? instance => RaceSession.Current.manager;

    /// <summary>Lap and finish times of every racer, for the results.</summary>
    public RaceTimes raceTimes = new();

    /// <summary>The racer this screen follows: its texts, arrow, map marker and finish. 0 in a single-player race.</summary>
    public int playerRacer;

    /// <summary>A field from elsewhere (a network game's cars), or null when the manager builds its own grid.</summary>
    public IRaceField? raceField;

    private bool[] retired = Array.Empty<bool>();

    private int raceNumber;
    private readonly PlayerStandingTexts playerTexts = new();
    private int[] boardLineRacers = Array.Empty<int>();
    private int[] rankOrder = Array.Empty<int>();

    private RaceData Races => GameCatalogues.Of(Runtime).raceData ?? throw new InvalidOperationException("The race catalogue is not loaded.");

    private RaceSession Session => RaceSession.Of(Runtime);

    /// <summary>The race's lap count, as set up at the start.</summary>
    public int RaceLaps => raceField?.Laps ?? Races.raceLaps[raceNumber];

    /// <summary>The racer this screen follows.</summary>
    public RacerInfo PlayerRacer => racerInfo[playerRacer];

    /// <summary>True where this device decides the race: always in a single-player race, only on the host in a network race.</summary>
    public bool Decides => raceField is null || raceField.Decides;

    /// <summary>Whether this race's finish is kept in the profile: not for a practice, nor for a network race.</summary>
    public bool SavesResults => !Practice && raceField is null;

    public int NumberOfRacers => racerInfo.Length;

    RacerInfo[] IRaceProgress.Racers => racerInfo;
    bool IRaceProgress.ClockRuns => countUp;
    float IRaceProgress.RaceTime => gameTime;
    bool IRaceProgress.FieldFromElsewhere => raceField is not null;

    /// <summary>The loading screen still hides the race.</summary>
    public bool Loading => managerReference.loadingScreen is { IsDestroyed: false };

    /// <summary>Whether this race is a practice (a locked race started from the command line): its finish saves nothing.</summary>
    public bool Practice { get; private set; }

    protected override void OnCreate()
    {
        Session.manager = this;
        RaceData races = Races;
        RaceOverride? chosen = Session.raceOverride;
        raceNumber = raceField?.RaceNumber ?? chosen?.RaceNumber ?? SavedIndex.RaceNumber(races);
        Practice = raceField is null && chosen is { Practice: true };
        races.raceNumber = raceNumber;
        if (raceField is null && chosen?.Racers is int racers) races.numberOfRacers[raceNumber] = racers;
        // A network field is counted once it has arrived.
        SetRacerCount(raceField is null ? races.numberOfRacers[raceNumber] : 0);
        showWaypointMesh = races.showWaypoints[raceNumber];
    }

    /// <summary>Sizes the racer table, keeping the records there are; the results can be read at any moment after.</summary>
    public void SetRacerCount(int n)
    {
        int kept = racerInfo.Length;
        Array.Resize(ref racerInfo, n);
        for (int i = kept; i < n; i++) racerInfo[i] = new RacerInfo();
        Array.Resize(ref toSort, n);
        Array.Resize(ref toSort2, n);
        retired = new bool[n];
        raceTimes.Reset(n);
        playerRacer = Math.Clamp(playerRacer, 0, Math.Max(0, n - 1));
    }

    protected override void OnFirstTick()
    {
        Invoke(nameof(StartGame), StartDelay);
        // A race restarted from the pause menu starts unpaused: the clock runs and the sound plays.
        GamePause.Apply(Runtime, paused: false);
    }

    protected override void OnDestroyed()
    {
        if (Session.manager == this) Session.manager = null;
    }

    /// <summary>Sets the race up from the profile and the catalogues and puts the cars on the grid.</summary>
    public void StartGame()
    {
        if (raceField is not null)
        {
            StartFieldRace();
            return;
        }
        RaceData races = Races;
        int rn = raceNumber;
        for (int i = 0; i < racerInfo.Length; i++)
        {
            if (i < managerReference.positionText.Length) managerReference.positionText[i]?.sceneObject.SetActive(true);
            racerInfo[i].position = i + 1;
        }
        racerInfo[0].racerName = KWS_ProfileStore.playableVehicles?.playerName ?? "Player";
        PlayableVehicles cars = KWS_ProfileStore.playableVehicles ?? throw new InvalidOperationException("The car catalogue is not loaded.");
        races.raceLaps[rn] = Session.raceOverride?.Laps ?? SavedIndex.RaceLaps(races, rn);
        races.vehicleNumber = SavedIndex.VehicleNumber(cars);
        races.currency = KWS_ProfileStore.GetCurrency();
        for (int k = 1; k <= 3; k++) races.raceRewards[k - 1] = KWS_ProfileStore.GetRaceReward(k, races.raceRewards[k - 1]);
        races.bestRaceTime = KWS_ProfileStore.GetBestRaceTime(rn, NotYetKnown);
        races.bestLapTime = KWS_ProfileStore.GetBestLapTime(rn, NotYetKnown);
        raceTimes.Reset(racerInfo.Length);
        SpawnVehicles(races.vehicleNumber);
        canCalculatePosition = true;
        gameStarted = true;
    }

    /// <summary>A network race: once every racer has arrived, its table is filled from the field and the countdown begins.</summary>
    private void StartFieldRace()
    {
        if (raceField is not { Ready: true } f)
        {
            Invoke(nameof(StartGame), FieldRetry);
            return;
        }
        f.PlaceRacers(this);
        for (int i = 0; i < racerInfo.Length; i++)
        {
            if (i < managerReference.positionText.Length) managerReference.positionText[i]?.sceneObject.SetActive(true);
            racerInfo[i].position = i + 1;
        }
        managerReference.managerCamera?.SetActive(false);
        foreach (UiRect? row in managerReference.positionObject) row?.sceneObject.SetActive(false);
        for (int i = 0; i < racerInfo.Length && i < managerReference.positionObject.Length; i++) managerReference.positionObject[i]?.sceneObject.SetActive(true);
        foreach (SceneObject? point in spawnPoints) point?.SetActive(false);
        gameTime = Races.readyTime[raceNumber];
        countDown = true;
        canCalculatePosition = true;
        gameStarted = true;
    }

    /// <summary>
    /// Takes a car the field brought as racer <paramref name="r"/>: named, on lap 1, heading for the first waypoint.
    /// A car not here (its player left before the start) leaves the racer without one.
    /// </summary>
    public void TakeRacer(int r, string name, SceneObject? car)
    {
        RacerInfo racer = racerInfo[r];
        racer.racerName = name;
        racer.racer = car;
        racer.lap = 1;
        racer.nextWP = 0;
        racer.positionScore = 0f;
        racer.aIHelper_Default = car?.GetComponent<KW_AIHelper>();
        racer.rbody = car?.GetComponent<Rigidbody>();
        racer.currentWaypoint = Waypoints.Length > 0 ? Waypoints[0] : null;
        if (car is not null) car.name = name;
        if (racer.aIHelper_Default is { } ai) ai.opponentNumber = r;
    }

    /// <summary>Whether a racer has left the race (its player went away): ranked last, shown as out.</summary>
    public bool IsOut(int r) => r < retired.Length && retired[r];

    /// <summary>A racer's player has left: the racer drops to the back, its name says so, and the race goes on.</summary>
    public void Retire(int r)
    {
        if (r >= retired.Length || retired[r]) return;
        retired[r] = true;
        RacerInfo racer = racerInfo[r];
        racer.racerName += OutMark;
        racer.racer = null;
        racer.rbody = null;
        racer.aIHelper_Default = null;
        Array.Fill(boardLineRacers, -1);
    }

    /// <summary>What a racer's name carries once its player has left.</summary>
    public const string OutMark = " (out)";

    /// <summary>Puts the player's car on slot 0 and each opponent on the next slots, held until the start.</summary>
    public void SpawnVehicles(int vehicle)
    {
        RaceData races = Races;
        managerReference.managerCamera?.SetActive(false);
        gameTime = races.readyTime[raceNumber];
        countDown = true;
        SpawnPoint(0)?.SetActive(false);
        if (KWS_ProfileStore.inputData is { useMobileController: true, mobileController: { } rig }) Instantiate(rig.Root, Vec3.zero, Quat.identity);

        PlayableVehicles cars = KWS_ProfileStore.playableVehicles ?? throw new InvalidOperationException("The car catalogue is not loaded.");
        int car = Math.Clamp(vehicle, 0, cars.numberOfCars - 1);
        races.vehicleNumber = car;
        CarPaint.Apply(cars, car);
        RacerInfo player = racerInfo[0];
        SceneObject playerCar = Place(cars.vehicles[car].Root, 0, player);
        playerController = playerCar.GetComponent<KW_CarUserControl>();
        // The watch puts an upturned car on the route, where standing it up in place could leave it on a barrier.
        if (playerCar.GetComponent<KW_CarSelfRighting>() is { } selfRighting) selfRighting.Enabled = false;
        var watch = playerCar.AddComponent<StrandedCarWatch>();
        watch.manager = this;
        watch.listensToResetKey = true;

        foreach (UiRect? row in managerReference.positionObject) row?.sceneObject.SetActive(false);
        for (int i = 0; i < racerInfo.Length && i < managerReference.positionObject.Length; i++) managerReference.positionObject[i]?.sceneObject.SetActive(true);

        OpponentVehicles opponents = KWS_ProfileStore.opponentVehicles ?? throw new InvalidOperationException("The opponent catalogue is not loaded.");
        for (int i = 1; i < racerInfo.Length; i++)
        {
            SpawnPoint(i)?.SetActive(false);
            RacerInfo opponent = racerInfo[i];
            opponent.racerName = opponents.opponentNames[i - 1];
            Place(opponents.vehicles[i - 1].Root, i, opponent);
            if (opponent.aIHelper_Default is { } ai) ai.opponentNumber = i;
            opponent.positionScore = 0f;
        }
        foreach (SceneObject? point in spawnPoints) point?.SetActive(false);
        FieldPace.DrawDrivers(racerInfo, Runtime.Random);
    }

    private SceneObject? SpawnPoint(int slot) => slot < spawnPoints.Length ? spawnPoints[slot] : null;

    private SceneObject Place(SceneObject template, int slot, RacerInfo racer)
    {
        Transform at = SpawnPoint(slot)?.transform ?? transform;
        SceneObject car = Instantiate(template, at.Position, at.Rotation);
        car.name = racer.racerName;
        racer.racer = car;
        racer.lap = 1;
        racer.aIHelper_Default = car.GetComponent<KW_AIHelper>();
        racer.rbody = car.GetComponent<Rigidbody>();
        racer.currentWaypoint = Waypoints.Length > 0 ? Waypoints[0] : null;
        return car;
    }

    protected override void OnFrame()
    {
        if (!gameStarted) return;
        // Another device's decisions are taken before this frame's work; this device's are published after it.
        if (!Decides) raceField!.Sync(this);
        if (!startedRace) StartRace();
        GameTime();
        FormatTime(gameTime);
        managerReference.timerText?.SetCharacters(clockCharacters);
        if (canCalculatePosition) CalculateRacerPositions();
        if (countUp && raceField is null) FieldPace.CatchUp(this);
        UIPositionDisplay();
        if (raceField is { Decides: true }) raceField.Sync(this);
    }

    protected override void OnPhysicsStep()
    {
        if (countUp) Slipstream.Apply(racerInfo);
    }

    /// <summary>Releases every car on the same frame once the countdown has run out.</summary>
    public void StartRace()
    {
        if (gameTime > 0f || Loading) return;
        startedRace = true;
        countDown = false;
        gameTime = 0f;
        countUp = true;
        if (raceField is not null)
        {
            raceField.Release(this);
            return;
        }
        if (racerInfo[0].rbody is { } playerBody) playerBody.constraints = RigidbodyConstraints.None;
        for (int i = 1; i < racerInfo.Length; i++)
        {
            if (racerInfo[i].aIHelper_Default is { } ai) ai.Enabled = true;
            if (racerInfo[i].rbody is { } body) body.constraints = RigidbodyConstraints.None;
        }
        FieldPace.RelateToPlayer(racerInfo);
        if (Session.raceOverride is { Autopilot: true } && racerInfo[0].aIHelper_Default is { } autopilot) autopilot.Enabled = true;
        else if (playerController is not null) playerController.Enabled = true;
    }

    /// <summary>Runs the race clock; the countdown holds while the loading screen hides the grid, so the player sees it whole.</summary>
    public void GameTime()
    {
        if (Loading) return;
        // Where another device decides the race, the field sets the clock.
        bool decides = Decides;
        if (countUp && decides) gameTime += Time.DeltaTime;
        if (!countDown) return;
        if (decides) gameTime -= Time.DeltaTime;
        if (gameTime <= TimerSoundAt && !playedRaceTimerAudio)
        {
            playedRaceTimerAudio = true;
            if (ResourceCatalog.Contains(typeof(SpawnTemplate), RaceTimerSound))
                Instantiate(ResourceCatalog.Get<SpawnTemplate>(RaceTimerSound).Root).name = RaceTimerSound;
        }
    }

    /// <summary>A racer entered a waypoint's trigger: an in-order pass advances it, scores, and counts laps.</summary>
    public void ChangeTarget(int racerNumber, int waypointNumber)
    {
        if (!Decides || IsOut(racerNumber)) return;
        RacerInfo r = racerInfo[racerNumber];
        if (waypointNumber != r.nextWP + 1) return;
        r.aIHelper_Default?.ResetTimer();
        if (r.nextWP >= TotalWaypoints) return;
        r.nextWP++;
        r.positionScore += 2f;
        if (racerNumber == playerRacer && showWaypointMesh) ShowMarker(r.currentWaypoint, false);
        if (r.nextWP == TotalWaypoints)
        {
            r.nextWP = 0;
            if (r.lap < RaceLaps)
            {
                raceTimes.LapCompleted(racerNumber, gameTime);
                r.currentWaypoint = Waypoints[0];
                r.lap++;
                r.positionScore += 100f;
            }
            else if (!r.finishedRace)
            {
                raceTimes.LapCompleted(racerNumber, gameTime);
                raceTimes.Finished(racerNumber, gameTime);
                r.finishedRace = true;
                r.finalStanding = r.position;
                if (racerNumber == playerRacer) FinishedRace();
            }
        }
        else
        {
            r.currentWaypoint = Waypoints[r.nextWP];
        }
        if (racerNumber == playerRacer && showWaypointMesh) ShowMarker(r.currentWaypoint, true);
    }

    private static void ShowMarker(Transform? waypoint, bool show)
    {
        if (waypoint?.sceneObject.GetComponent<KW_Waypoint>()?.marker is { } marker) marker.SetActive(show);
    }

    /// <summary>
    /// The player has completed the last lap: the AI drives the car on, the results panel is filled, and the
    /// profile gets what the finish earned (best times, prize, next race); then the race-finished listeners run.
    /// </summary>
    public void FinishedRace()
    {
        managerReference.miniMapBorder?.SetActive(false);
        managerReference.miniMap?.SetActive(false);
        RacerInfo player = PlayerRacer;
        if (player.aIHelper_Default is { } ai) ai.Enabled = true;
        if (playerController is not null) playerController.Enabled = false;
        RaceData races = Races;
        int rn = races.raceNumber;
        // A network race shows the standing the deciding device recorded at the line, the same on every screen.
        int place = raceField is null ? player.position : player.finalStanding;
        if (managerReference.finalStanding is { } standing) standing.text = "Final Standing: " + Digits(place);
        // The time the deciding device took at the line, which on another device is a moment before this frame.
        float taken = raceTimes.FinishTime(playerRacer);
        player.finishTime = float.IsFinite(taken) ? taken : gameTime;
        FormatTime(player.finishTime);
        if (managerReference.completeTime is { } complete) complete.text = "Finish Time: " + timeString;
        if (!SavesResults)
        {
            if (managerReference.rewardText is { } practice) practice.text = Practice ? PracticeRewardText : NetworkRewardText;
            managerReference.nextLevelButton?.SetActive(false);
            onRaceFinished.Invoke();
            return;
        }
        RaceOutcome outcome = RaceRecord.Save(races, rn, player.finalStanding, player.finishTime, raceTimes.BestLap(playerRacer));
        if (player.finalStanding is >= 1 and <= 3)
        {
            if (managerReference.rewardText is { } reward) reward.text = "Reward: $" + Digits(outcome.Prize);
            managerReference.nextLevelButton?.SetActive(outcome.NextRaceUnlocked);
        }
        onRaceFinished.Invoke();
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void FormatTime(double seconds)
    {
        RaceClock.Write(seconds, clockCharacters);
        clockString = null;
    }

    /// <summary>
    /// Loads the next race's scene. A race chosen on the command line ends here, so the next race is the one
    /// the profile now selects; its prizes are stored as race selection would store them.
    /// </summary>
    public void LoadNextLevelButton()
    {
        if (raceField is not null) return;
        RaceData races = Races;
        int next = races.raceNumber + 1;
        if (next >= races.raceNames.Length) return;
        Session.raceOverride = null;
        PrizeMoney.StorePrizes(races, next, SavedIndex.RaceLaps(races, next), races.numberOfRacers[next]);
        Runtime.Scenes.LoadScene(races.SceneName(next));
        Runtime.Promotion.HideBanner();
    }

    public void LoadGarageButton()
    {
        if (raceField is not null)
        {
            raceField.Leave();
            return;
        }
        Session.raceOverride = null;
        Runtime.Scenes.LoadScene(GarageSceneName);
        Runtime.Promotion.HideBanner();
    }

    /// <summary>In a network race, on the host: everyone back to the lobby in the garage.</summary>
    public void LobbyButton() => raceField?.BackToLobby();

    public void RestartButton()
    {
        if (raceField is not null)
        {
            raceField.RaceAgain();
            return;
        }
        Runtime.Scenes.ReloadScene();
        Runtime.Promotion.HideBanner();
    }

    /// <summary>The player's position and lap texts, and the standings board's rows for a field of more than eight.</summary>
    public void UIPositionDisplay()
    {
        RacerInfo player = PlayerRacer;
        playerTexts.Show(managerReference, player.position, racerInfo.Length, player.lap, RaceLaps);
        StandingsBoard.Layout(managerReference.positionObject, racerInfo.Length, player.position);
    }

    /// <summary>
    /// Ranks the racers by progress: waypoints and laps passed, then closeness to the next waypoint. Racers
    /// level on both share the larger standing. The board shows the previous ranking, one racer a line.
    /// </summary>
    public void CalculateRacerPositions()
    {
        if (rankOrder.Length != racerInfo.Length) rankOrder = GridOrder(racerInfo.Length);
        if (!Decides)
        {
            ShowDecidedStandings();
            return;
        }
        canCalculatePosition = false;
        int laps = RaceLaps;
        for (int r = 0; r < racerInfo.Length; r++)
        {
            RacerInfo racer = racerInfo[r];
            if (racer.finishedRace || racer.lap < laps + 1) continue;
            racer.finishedRace = true;
            racer.finishTime = gameTime;
            racer.finalStanding = racer.position;
            Log.Info("Racer " + r + " finished the race.");
        }
        WriteBoard();
        for (int r = 0; r < racerInfo.Length; r++)
        {
            RacerInfo racer = racerInfo[r];
            if (racer.racer is { } car && racer.currentWaypoint is { } next)
                racer.checkpointDistance = Vec3.Distance(car.transform.Position, next.Position);
            racer.distanceScore = -(racer.checkpointDistance * 0.00001f);
            racer.totalScore = racer.positionScore + racer.distanceScore;
            toSort2[r] = racer.totalScore;
        }
        Rank();
        canCalculatePosition = true;
    }

    private static int[] GridOrder(int racers) => Enumerable.Range(0, racers).ToArray();

    /// <summary>Where another device decides the standings: the board lists the racers by the standings it sent.</summary>
    private void ShowDecidedStandings()
    {
        for (int i = 1; i < rankOrder.Length; i++)
        {
            int racer = rankOrder[i], j = i - 1;
            for (; j >= 0 && ByStanding(racer, rankOrder[j]); j--) rankOrder[j + 1] = rankOrder[j];
            rankOrder[j + 1] = racer;
        }
        WriteBoard();
    }

    private bool ByStanding(int a, int b) =>
        racerInfo[a].position != racerInfo[b].position ? racerInfo[a].position < racerInfo[b].position : a < b;

    /// <summary>
    /// Sorts the racers by progress (an insertion sort: the order changes little from frame to frame) and
    /// gives each its standing. The points and the distance are compared apart: summed into one float the
    /// distance would be lost to rounding, tying cars metres apart.
    /// </summary>
    private void Rank()
    {
        for (int i = 1; i < rankOrder.Length; i++)
        {
            int racer = rankOrder[i], j = i - 1;
            for (; j >= 0 && Ahead(racer, rankOrder[j]); j--) rankOrder[j + 1] = rankOrder[j];
            rankOrder[j + 1] = racer;
        }
        for (int k = rankOrder.Length - 1; k >= 0; k--)
        {
            bool levelWithNext = k + 1 < rankOrder.Length && Level(rankOrder[k], rankOrder[k + 1]);
            racerInfo[rankOrder[k]].position = levelWithNext ? racerInfo[rankOrder[k + 1]].position : k + 1;
        }
    }

    /// <summary>Whether racer a ranks ahead of racer b; level racers keep table order.</summary>
    private bool Ahead(int a, int b)
    {
        if (IsOut(a) != IsOut(b)) return IsOut(b);
        RacerInfo x = racerInfo[a], y = racerInfo[b];
        if (x.positionScore != y.positionScore) return x.positionScore > y.positionScore;
        if (x.checkpointDistance != y.checkpointDistance) return x.checkpointDistance < y.checkpointDistance;
        return a < b;
    }

    private bool Level(int a, int b) =>
        IsOut(a) == IsOut(b) && racerInfo[a].positionScore == racerInfo[b].positionScore && racerInfo[a].checkpointDistance == racerInfo[b].checkpointDistance;

    /// <summary>
    /// Line k of the board shows the racer ranked k at the previous ranking; a line is rewritten only when
    /// another racer takes it, so a steady field formats nothing.
    /// </summary>
    private void WriteBoard()
    {
        Text?[] lines = managerReference.positionText;
        if (boardLineRacers.Length != lines.Length)
        {
            boardLineRacers = new int[lines.Length];
            Array.Fill(boardLineRacers, -1);
        }
        Span<char> buffer = stackalloc char[BoardLine.Longest];
        for (int k = 0; k < lines.Length && k < rankOrder.Length; k++)
        {
            int r = rankOrder[k];
            if (lines[k] is not { } line || boardLineRacers[k] == r) continue;
            boardLineRacers[k] = r;
            line.SetCharacters(BoardLine.Write(k + 1, racerInfo[r].racerName, buffer));
        }
    }

    /// <summary>Finds or creates the lap's waypoints as children named "Waypoint 1" onwards, and refills the circuit from them.</summary>
    public void CalculateWaypoints()
    {
        if (configureMode != Switch.On) return;
        Array.Resize(ref Waypoints, TotalWaypoints);
        Array.Resize(ref waypointScripts, TotalWaypoints);
        for (int k = 0; k < TotalWaypoints; k++)
        {
            if (Waypoints[k] is not null) continue;
            string name = "Waypoint " + (k + 1);
            foreach (Transform child in transform.Children)
                if (child.sceneObject.name == name) Waypoints[k] = child;
            if (Waypoints[k] is not null) continue;
            SceneObject created = Instantiate(ResourceCatalog.Get<SpawnTemplate>(WaypointTemplateName).Root);
            created.name = name;
            created.transform.SetParent(transform, worldPositionStays: false);
            Waypoints[k] = created.transform;
            waypointScripts[k] = created.GetComponent<KW_Waypoint>();
            if (waypointScripts[k] is { } script) script.waypointNumber = k + 1;
            Log.Info("Waypoint Controller created a new Waypoint: " + name);
        }
        CleanUpWaypoints();
        managerReference.waypointCircut?.AssignWaypoints();
    }

    /// <summary>Destroys the waypoint children numbered beyond the lap's waypoints.</summary>
    public void CleanUpWaypoints()
    {
        if (transform.ChildCount <= Waypoints.Length) return;
        foreach (Transform child in transform.Children.ToArray())
            if (child.sceneObject.GetComponent<KW_Waypoint>() is { } waypoint && waypoint.waypointNumber > Waypoints.Length)
                Runtime.DestroyNow(child.sceneObject);
    }

    /// <summary>
    /// How far a racer has come along the race, metres: the laps it has begun, up to its next waypoint, less
    /// its straight distance from that waypoint. Negative before the first waypoint.
    /// </summary>
    public float RaceDistance(int racer)
    {
        RacerInfo r = racerInfo[racer];
        if (managerReference.waypointCircut is not { distances: { } distances, Length: > 0f } circuit) return 0f;
        float next = r.nextWP < distances.Length ? distances[r.nextWP] : 0f;
        return (r.lap - 1) * circuit.Length + next - r.checkpointDistance;
    }

    /// <summary>
    /// Puts a racer's car back on the road at the waypoint it passed last: on the route, facing along it, a
    /// little above the road and at rest, so a car stranded on a barrier or on its side drives on from there.
    /// </summary>
    public void ResetLostPlayer(int playerNumber)
    {
        RacerInfo racer = racerInfo[playerNumber];
        int index = racer.nextWP - 1;
        if (index < 0) index = Waypoints.Length - 1;
        if (index < 0 || Waypoints[index] is not { } waypoint) return;
        Vec3 heading = waypoint.Forward;
        if (managerReference.waypointCircut is { distances: { } along } circuit && index < along.Length)
            heading = circuit.GetRoutePoint(along[index]).direction;
        Vec3 position = waypoint.Position + Vec3.up * ResetLift;
        Quat facing = Quat.LookRotation(Vec3.ProjectOnPlane(heading, Vec3.up));
        if (racer.rbody is { } body)
        {
            body.position = position;
            body.rotation = facing;
            body.velocity = Vec3.zero;
            body.angularVelocity = Vec3.zero;
        }
        else if (racer.racer is { } car)
        {
            car.transform.SetPositionAndRotation(position, facing);
        }
    }
}
