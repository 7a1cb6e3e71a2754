using System.Collections;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Scheduling;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Race;

/// <summary>
/// The start countdown numbers, the arrow that points at the player's next waypoint, and the wrong-way
/// warning once the player has faced away from that waypoint for the catalogue's delay.
/// </summary>
public sealed class KW_WaypointArrow : Component
{
    public const string ArrowName = "Waypoint Arrow";

    public SceneObject? wrongWayWarning;
    public float wrongWayTimer;
    public bool wrongWay;
    public Transform? waypointArrow;
    public SceneObject? Three;
    public SceneObject? Two;
    public SceneObject? One;

    /// <summary>Shown when the cars are released.</summary>
    public SceneObject? Go;

    protected override void OnFirstTick() => StartSequence(Countdown());

    /// <remarks>
    /// Each number shows as the race manager's countdown passes 3, 2 and 1 seconds left (the countdown starts
    /// once the loading screen has gone), and "Go" when the
    /// cars are released, so the numbers match the start whatever the race's ready time. Waiting on the
    /// race clock also holds the numbers while the game is paused.
    /// </remarks>
    private IEnumerator Countdown()
    {
        (float left, SceneObject? number)[] steps = { (3f, Three), (2f, Two), (1f, One) };
        foreach ((float left, SceneObject? number) in steps)
        {
            while (!CountdownAt(left)) yield return Wait.NextFrame;
            if (KW_SceneManager.instance is { startedRace: false }) number?.SetActive(true);
        }
        while (KW_SceneManager.instance is not { startedRace: true }) yield return Wait.NextFrame;
        Go?.SetActive(true);
    }

    private static bool CountdownAt(float secondsLeft) =>
        KW_SceneManager.instance is { gameStarted: true, Loading: false } manager && (manager.startedRace || manager.gameTime <= secondsLeft);

    protected override void OnFrame()
    {
        if (waypointArrow is null)
        {
            FindArrow();
        }
        else if (KW_SceneManager.instance is { racerInfo.Length: > 0 } manager && manager.PlayerRacer is { racer: { } car, currentWaypoint: { } next })
        {
            waypointArrow.LookAt(next);
            Vec3 ahead = next.Position - car.transform.Position;
            wrongWay = Vec3.Dot(car.transform.Forward, ahead) < 0f;
        }
        WrongWayDetection();
    }

    private void FindArrow()
    {
        if (Find(ArrowName) is not { } arrow) return;
        waypointArrow = arrow.transform;
        RaceData? races = KWS_ProfileStore.raceData;
        if (races is null || races.showWaypointArrow[races.raceNumber]) return;
        arrow.SetActive(false);
        Enabled = false;
    }

    public void WrongWayDetection()
    {
        if (wrongWay)
        {
            wrongWayTimer += Time.DeltaTime;
            if (wrongWayTimer >= (KWS_ProfileStore.raceData?.wrongWayDelay ?? 0f)) wrongWayWarning?.SetActive(true);
            return;
        }
        wrongWayTimer = 0f;
        wrongWayWarning?.SetActive(false);
    }

    /// <summary>Hides the arrow and stops this component.</summary>
    public void DisableSystem()
    {
        waypointArrow?.sceneObject.SetActive(false);
        Enabled = false;
    }
}
