/*
 * Holds fixed colours shared by the code that builds meshes, with no logic and no state that
 * changes after start-up. Builders read the fields directly, as the gantry does for its chequers,
 * so editing a value here recolours all geometry that uses it.
 */
using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>The vertex colours of track geometry, kept together so the circuit reads as one place.</summary>
public static class TrackPalette
{
    public static readonly Rgba Asphalt = new(0.19f, 0.19f, 0.21f);
    public static readonly Rgba AsphaltWorn = new(0.25f, 0.25f, 0.26f);
    public static readonly Rgba Paint = new(0.93f, 0.93f, 0.9f);
    /// <summary>
    /// Alternates with Paint on the gantry's beam, so the two must stay far apart in brightness for
    /// the chequers to read from the grid.
    /// </summary>
    public static readonly Rgba CheckerDark = new(0.07f, 0.07f, 0.08f);
    public static readonly Rgba KerbRed = new(0.8f, 0.12f, 0.09f);
    public static readonly Rgba KerbWhite = new(0.92f, 0.92f, 0.9f);
    public static readonly Rgba Verge = new(0.3f, 0.31f, 0.3f);
    public static readonly Rgba RunoffGrass = new(0.3f, 0.48f, 0.2f);
    public static readonly Rgba Gravel = new(0.74f, 0.66f, 0.5f);
    public static readonly Rgba Earth = new(0.35f, 0.27f, 0.19f);
    public static readonly Rgba Concrete = new(0.76f, 0.76f, 0.73f);
    public static readonly Rgba ConcreteShade = new(0.68f, 0.68f, 0.66f);
    public static readonly Rgba BarrierRed = new(0.78f, 0.1f, 0.08f);
    public static readonly Rgba BarrierWhite = new(0.94f, 0.94f, 0.92f);
    public static readonly Rgba GrassDark = new(0.2f, 0.38f, 0.14f);
    public static readonly Rgba GrassLight = new(0.4f, 0.56f, 0.22f);
    public static readonly Rgba Rock = new(0.47f, 0.43f, 0.38f);
}
