namespace KwRacer.Game.Vehicle;

/// <summary>How many grip points a driver's hands use: two (they stay at E and W) or all eight (they follow the wheel's turn).</summary>
public enum SteeringTargets { Two = 0, All = 1 }
