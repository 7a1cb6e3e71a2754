namespace KwRacer.Game.Vehicle;

/// <summary>How a car's engine sound is made.</summary>
public enum EngineAudioOptions
{
    /// <summary>One looping sample.</summary>
    Simple = 0,
    /// <summary>Four looping samples blended by revs and throttle.</summary>
    FourChannel = 1,
}
