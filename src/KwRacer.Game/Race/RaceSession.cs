using KwRacer.Engine.Hosting;

namespace KwRacer.Game.Race;

/// <summary>One game's race state outside the scene: the race manager of the loaded scene and the race chosen for this run.</summary>
public sealed class RaceSession
{
    /// <summary>The race manager of the loaded scene, or null outside a race.</summary>
    public KW_SceneManager? manager;

    /// <summary>The race the command line chose for this run, or null when races follow the saved profile.</summary>
    public RaceOverride? raceOverride;

    /// <summary>The race state of the game whose work runs on this thread.</summary>
    public static RaceSession Current => Of(GameRuntime.Current);

    public static RaceSession Of(GameRuntime runtime) => runtime.State<RaceSession>();
}
