namespace KwRacer.Game.Track;

/// <summary>
/// What a waypoint gate and an AI driver need of the race they run in: the racers, the race clock and where a pass
/// is reported. The race manager is the one race; the track knows no more of it, so the track stays below the race.
/// </summary>
public interface IRaceProgress
{
    /// <summary>The name of the object that carries the race in a scene.</summary>
    const string ObjectName = "Scene Manager";

    RacerInfo[] Racers { get; }

    /// <summary>The race clock is counting: the start has been given.</summary>
    bool ClockRuns { get; }

    /// <summary>Seconds on the race clock.</summary>
    float RaceTime { get; }

    /// <summary>The racers came from elsewhere (a network game) and are known by their cars rather than by the catalogue's names.</summary>
    bool FieldFromElsewhere { get; }

    /// <summary>A racer entered the waypoint's trigger.</summary>
    void ChangeTarget(int racerNumber, int waypointNumber);
}
