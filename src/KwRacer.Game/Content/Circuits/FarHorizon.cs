using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.Circuits;

/// <summary>What stands on a theme's horizon, far beyond the land: ridges of hills or peaks, flat-topped mesas, or a city's towers.</summary>
public enum HorizonKind
{
    None,
    Hills,
    Peaks,
    Mesas,
    Skyline,
}

/// <summary>
/// A theme's far horizon: the kind of silhouette, its colour before the haze, its greatest height as an angle
/// above the horizon, and how far into the haze of the theme's fog colour it sinks (0 none, 1 all of it), and the seed of its shapes.
/// </summary>
public readonly record struct FarHorizon(HorizonKind Kind, Rgba Colour, float HighestDegrees = 6f, float Haze = 0.45f, int Seed = 1)
{
    public static readonly FarHorizon None = new(HorizonKind.None, Rgba.black, 0f, 0f);
}
