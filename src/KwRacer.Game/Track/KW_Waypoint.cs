using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Track;

/// <summary>
/// The trigger volume of one waypoint: tells the race manager which racer passed it, and hands its speed
/// factor to the AI of the car that passed.
/// </summary>
public sealed class KW_Waypoint : Component
{
    public const string SpeedFactorMessage = "AdjustAIWaypointSpeedFactor";

    public IRaceProgress? sceneManager;
    public int waypointNumber;
    public float AISpeedFactor = 1f;
    /// <summary>The gate shown to the player as the next waypoint, when the race shows them.</summary>
    public SceneObject? marker;

    // A message carries its argument as an object: the factor is boxed before the race, again only when it changes.
    private object? boxedSpeedFactor;

    private object SpeedFactorArgument()
    {
        if (boxedSpeedFactor is not float boxed || !boxed.Equals(AISpeedFactor)) boxedSpeedFactor = AISpeedFactor;
        return boxedSpeedFactor;
    }

    protected override void OnFirstTick()
    {
        sceneManager = sceneObject.Parent?.GetComponent<IRaceProgress>();
        SpeedFactorArgument();
    }

    /// <summary>
    /// Only a car's solid body counts: the detection box an AI car carries ahead of its nose is a trigger
    /// too, and counting it would credit the car metres before it reached the gate.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (sceneManager is null || other.isTrigger) return;
        RacerInfo[] table = sceneManager.Racers;
        if (sceneManager.FieldFromElsewhere)
        {
            PassedByOwnCar(other.transform, table);
            return;
        }
        SceneObject car = other.transform.Root.sceneObject;
        string name = car.name;
        RaceData? races = KWS_ProfileStore.raceData;
        if (races is null) return;
        int racers = Math.Min(races.numberOfRacers[races.raceNumber], table.Length);
        string[] opponentNames = KWS_ProfileStore.opponentVehicles?.opponentNames ?? Array.Empty<string>();
        for (int r = 0; r < racers; r++)
        {
            if (r == 0)
            {
                if (name != KWS_ProfileStore.playableVehicles?.playerName) continue;
                sceneManager.ChangeTarget(0, waypointNumber);
                if (table[0] is { finishedRace: true } or { aIHelper_Default.Enabled: true })
                    car.SendMessage(SpeedFactorMessage, SpeedFactorArgument(), requireReceiver: false);
            }
            else if (r - 1 < opponentNames.Length && name == opponentNames[r - 1])
            {
                sceneManager.ChangeTarget(r, waypointNumber);
                car.SendMessage(SpeedFactorMessage, SpeedFactorArgument(), requireReceiver: false);
            }
        }
    }

    /// <summary>
    /// A network race knows its racers by their cars, which may hang under their players' objects: the racer whose
    /// car holds the collider passed.
    /// </summary>
    private void PassedByOwnCar(Transform part, RacerInfo[] table)
    {
        for (Transform? t = part; t is not null; t = t.Parent)
        {
            for (int r = 0; r < table.Length; r++)
            {
                if (table[r].racer != t.sceneObject) continue;
                sceneManager!.ChangeTarget(r, waypointNumber);
                if (table[r].aIHelper_Default is { Enabled: true }) t.sceneObject.SendMessage(SpeedFactorMessage, SpeedFactorArgument(), requireReceiver: false);
                return;
            }
        }
    }
}
