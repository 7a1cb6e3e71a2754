using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.OpenWorld;

/// <summary>
/// What an open world is built from: a square of land centred on the origin, the closed road loops that
/// run over it (control points as for a track, y is elevation), the measures of those roads and of the
/// hills, and where a car starts. Loops may cross one another only on level straights at one height;
/// elsewhere they keep well apart, and no loop crosses itself.
/// </summary>
public sealed class OpenWorldBlueprint
{
    public string name = "Open World";
    /// <summary>Side of the square of land, in metres.</summary>
    public float size = 2048f;
    public Vec3[][] roads = Array.Empty<Vec3[]>();
    public float roadWidth = 10f;
    public float sampleSpacing = 3f;
    public float maxBankDegrees = 4f;
    public float kerbCornerRadius = 60f;
    public float hillHeight = 30f;
    public float hillWavelength = 420f;
    /// <summary>How far the land away from the roads lies above their mean elevation.</summary>
    public float landRise;
    /// <summary>
    /// The steepest the land climbs from a road's corridor to the hills, in degrees, and the widest the climb may
    /// spread to keep to it, in metres: a car that runs off the road meets a bank it can drive up or slide down.
    /// </summary>
    public float steepestHillsideDegrees = 90f;
    public float widestHillside = GroundShape.Falloff;
    /// <summary>Spacing of the terrain's height samples; coarser than a circuit's, as the land is large.</summary>
    public float terrainCellSize = 8f;
    public int terrainCellsPerTile = 16;
    /// <summary>The loop a car starts on, and how far along it.</summary>
    public int spawnRoad;
    public float spawnDistance;
    public int seed = 1;
}
