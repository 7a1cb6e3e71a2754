namespace KwRacer.Game.Track;

/// <summary>
/// The character of one AI driver, each trait from 0 (weakest) to 1 (strongest) unless told otherwise.
/// </summary>
/// <param name="Pace">How much of its car's grip and top speed the driver uses.</param>
/// <param name="Braking">How late it brakes: how much of its car's brakes it counts on.</param>
/// <param name="Line">Which side of the route it keeps to, −1 (left) to 1 (right).</param>
/// <param name="Consistency">How little its pace varies from lap to lap and how rarely it slips up.</param>
public readonly record struct DriverSkill(float Pace, float Braking, float Line, float Consistency)
{
    /// <summary>
    /// The driver of a car no opponent's character was drawn for (the player's car on autopilot): steady,
    /// on the route's centre line, in the lower half of the field in pace, so a race is won by
    /// driving better than it.
    /// </summary>
    public static readonly DriverSkill Steady = new(0.25f, 0.5f, 0f, 0.7f);

    /// <summary>A driver drawn at random, each trait uniformly over its range.</summary>
    public static DriverSkill Draw(Random random) =>
        new(random.NextSingle(), random.NextSingle(), random.NextSingle() * 2f - 1f, random.NextSingle());
}
