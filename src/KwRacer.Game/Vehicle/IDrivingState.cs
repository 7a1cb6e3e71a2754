namespace KwRacer.Game.Vehicle;

/// <summary>
/// The driving values a car's driver figure follows when they are not this device's own input: the steering and
/// throttle axes, the gear read-out and a wheel's speed. A networked car's replicated driving state provides them,
/// so a remote car's driver turns its wheel, shifts and works its pedals as the car's owner does; a driver finds
/// it on its car by itself.
/// </summary>
public interface IDrivingState
{
    /// <summary>Steering input axis, −1 to +1.</summary>
    float horizontalInput { get; }

    /// <summary>Throttle input axis, −1 to +1; negative values brake or reverse.</summary>
    float verticalInput { get; }

    /// <summary>Text of the gear read-out: "R", "N" or a gear number.</summary>
    string gearString { get; }

    /// <summary>Rotation speed of the sampled wheel, revolutions per minute.</summary>
    float wheelRPM { get; }

    /// <summary>Set in single-player games: the wheel speed is sampled on this device even for a car it does not control.</summary>
    bool singleLocalPlayer { get; set; }
}
