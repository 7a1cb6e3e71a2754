namespace KwRacer.Game.Vehicle;

/// <summary>The two views of the player's car camera.</summary>
public enum CameraType
{
    /// <summary>The chase camera behind the car.</summary>
    CarCamera = 0,
    /// <summary>The interior camera at the driver's eyes.</summary>
    HelmetCamera = 1,
}
