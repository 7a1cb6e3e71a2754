using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Content.Cars;

/// <summary>Body shape of a procedural car.</summary>
public enum BodyStyle { Hatchback, Saloon, Coupe, Muscle, Wedge, Hypercar }

/// <summary>
/// The authored character of one car model: body proportions and the drive-model tuning its template
/// carries (base top speed in miles per hour, full torque, brake torque, traction control, mass, driven
/// wheels and number of gears). Torques stay about a fifth below what the tyres can put down at launch,
/// upgrades included, and brake torques below what would lock a wheel, so a car accelerates and stops on
/// its tyres instead of spinning or sliding them; only the handbrake locks the rear.
/// </summary>
public sealed record CarDesign(
    string Model,
    BodyStyle Style,
    float Length,
    float Width,
    float Height,
    float WheelRadius,
    float TopSpeed,
    float FullTorque,
    float BrakeTorque,
    float TractionControl,
    float SteerSensitivity,
    float Mass,
    CarDriveType Drive,
    int Gears);

/// <summary>The car models of the game, cheapest first; the player's catalogue car i uses model i.</summary>
public static class CarDesigns
{
    public static readonly CarDesign[] All =
    {
        new("Vortex GT", BodyStyle.Hatchback, 4.0f, 1.75f, 1.40f, 0.32f, 112f, 2400f, 650f, 0.70f, 0.30f, 1150f, CarDriveType.FourWheelDrive, 5),
        new("Strada S", BodyStyle.Saloon, 4.6f, 1.82f, 1.38f, 0.34f, 121f, 3000f, 780f, 0.72f, 0.30f, 1250f, CarDriveType.FourWheelDrive, 5),
        new("Falco RS", BodyStyle.Coupe, 4.4f, 1.86f, 1.28f, 0.34f, 131f, 3200f, 840f, 0.75f, 0.32f, 1300f, CarDriveType.FourWheelDrive, 6),
        new("Tempesta V8", BodyStyle.Muscle, 4.8f, 1.92f, 1.32f, 0.36f, 140f, 3950f, 1060f, 0.68f, 0.28f, 1550f, CarDriveType.FourWheelDrive, 5),
        new("Nebula X", BodyStyle.Wedge, 4.5f, 1.95f, 1.18f, 0.35f, 151f, 4000f, 930f, 0.80f, 0.34f, 1400f, CarDriveType.FourWheelDrive, 6),
        new("Apex Hyper", BodyStyle.Hypercar, 4.6f, 2.02f, 1.12f, 0.36f, 165f, 4300f, 1000f, 0.85f, 0.36f, 1450f, CarDriveType.FourWheelDrive, 6),
    };

    /// <summary>The model an AI opponent drives: opponents cycle through the first five models.</summary>
    public static CarDesign ForOpponent(int opponent) => All[opponent % (All.Length - 1)];
}
