namespace KwRacer.Game.Profile;

/// <summary>Unit of a car's speed read-out.</summary>
public enum SpeedType { MilesPerHour = 0, KilometerPerHour = 1, MeterPerSecond = 2 }

/// <summary>Kind of race authored for each race; every race runs as laps of its circuit.</summary>
public enum GameType { Circuit = 0, PointToPoint = 1, Elimination = 2, TimeAttack = 3, TimeTrial = 4 }

/// <summary>An on/off switch of the race catalogue.</summary>
public enum Switch { Off = 0, On = 1 }

/// <summary>How the next music track is picked.</summary>
public enum MusicSelection { ListOrder = 0, Random = 1 }

/// <summary>Authoring choice of a joystick button; button k has value k + 1.</summary>
public enum Joystick
{
    None = 0,
    JoystickButton0, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4,
    JoystickButton5, JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9,
    JoystickButton10, JoystickButton11, JoystickButton12, JoystickButton13, JoystickButton14,
    JoystickButton15, JoystickButton16, JoystickButton17, JoystickButton18, JoystickButton19,
}
