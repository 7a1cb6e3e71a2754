using KwRacer.Game.Track;

namespace KwRacer.Game.Race;

/// <summary>
/// The pace of the AI field against the player. At the grid each opponent draws its driver's character
/// from the race's seeded randomness; at the start its car is held to a top speed and a pull (engine torque
/// for its weight) spread round the player's own car with its upgrades, never above what its own car can
/// do: a slow car of the player's is met by a field at its pace, a faster one leaves the field less to
/// answer with. During the race a mild catch-up moves an
/// opponent far behind the player up to <see cref="CatchUpShare"/> faster, and one far ahead up to
/// <see cref="HoldBackShare"/> slower.
/// </summary>
public sealed class FieldPace
{
    /// <summary>The slowest opponent's top speed and pull against the player's, and the spread up to the fastest.</summary>
    public const float SlowestTopSpeed = 0.95f, TopSpeedSpread = 0.10f;
    /// <summary>The catch-up: none within <see cref="CatchUpFrom"/> metres of the player, full from <see cref="CatchUpFull"/>.</summary>
    public const float CatchUpShare = 0.03f, HoldBackShare = 0.01f, CatchUpFrom = 100f, CatchUpFull = 400f;

    /// <summary>Draws every opponent's driver; the player's own car, when an AI drives it, keeps the steady driver.</summary>
    public static void DrawDrivers(RacerInfo[] racers, Random random)
    {
        for (int i = 1; i < racers.Length; i++)
            racers[i].aIHelper_Default?.TakeSkill(DriverSkill.Draw(random), random.Next());
    }

    /// <summary>At the start, once the player's car has its upgrades: each opponent's top speed and pull from the player's.</summary>
    public static void RelateToPlayer(RacerInfo[] racers)
    {
        if (racers.Length == 0 || racers[0] is not { aIHelper_Default.carController: { } player, rbody: { } playerBody }) return;
        float playerPull = player.fullTorqueOverAllWheels / playerBody.mass;
        for (int i = 1; i < racers.Length; i++)
        {
            if (racers[i] is not { aIHelper_Default: { carController: { } car } driver, rbody: { } body }) continue;
            float share = SlowestTopSpeed + TopSpeedSpread * driver.skill.Pace;
            driver.topSpeedCap = player.topSpeed * share;
            car.fullTorqueOverAllWheels = MathF.Min(car.fullTorqueOverAllWheels, playerPull * body.mass * share);
        }
    }

    /// <summary>Each frame: every opponent's catch-up factor from how far it is from the player along the race.</summary>
    public static void CatchUp(KW_SceneManager manager)
    {
        RacerInfo[] racers = manager.racerInfo;
        if (racers.Length == 0) return;
        bool playerRacing = !racers[0].finishedRace;
        float player = manager.RaceDistance(0);
        for (int i = 1; i < racers.Length; i++)
        {
            if (racers[i].aIHelper_Default is not { } driver) continue;
            float ahead = manager.RaceDistance(i) - player;
            float share = playerRacing ? Shortfall(MathF.Abs(ahead)) : 0f;
            driver.catchUp = ahead < 0f ? 1f + CatchUpShare * share : 1f - HoldBackShare * share;
        }
    }

    private static float Shortfall(float distance) => Math.Clamp((distance - CatchUpFrom) / (CatchUpFull - CatchUpFrom), 0f, 1f);
}
