namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// How far scenery keeps from the roads, measured from the outer edge of a road's corridor (the back of
/// its barriers) to the nearest point of the object. Only what passes high overhead (a gantry's beam, a
/// lamp's arm) may reach over the corridor.
/// </summary>
public static class SceneryClearance
{
    /// <summary>The least gap anything standing on the ground keeps.</summary>
    public const float Minimum = 1f;
    /// <summary>Street lights and the gantry's legs, just behind the barriers.</summary>
    public const float Roadside = 1.5f;
    /// <summary>Grandstands, with room for a walkway in front.</summary>
    public const float Stands = 3f;
    /// <summary>Trees, rocks and buildings, so a car that leaves the road meets the barrier long before anything else.</summary>
    public const float Scattered = 6f;
    /// <summary>The least height above the road of anything that reaches over its corridor.</summary>
    public const float Overhead = 5.5f;
}
