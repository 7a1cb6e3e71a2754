using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// Strews one kind of object over the land: one candidate per grid cell sized to the rule's density (at a
/// random spot in the cell, or the cell's centre for lattice kinds), thinned away from the roads, and kept
/// only where it is clear of the roads, out of the sea, on the terrain and off every object already placed.
/// Slow noise over the land thins some patches more than others, so scattered kinds gather in groves.
/// </summary>
public static class ScatterPlacer
{
    /// <summary>Objects within this distance of a road's centre line are placed at full density.</summary>
    public const float NearBand = 120f;
    /// <summary>Beyond this distance objects are placed at the mix's far density.</summary>
    public const float FarBand = 260f;
    /// <summary>Lattice kinds need fairly level ground, so no wall stands far out of it.</summary>
    private const float MostGroundSpread = 4f;
    /// <summary>Nothing but boulders clings to ground steeper than this rise per metre, where the terrain shows bare rock.</summary>
    private const float MostSlope = 0.7f;
    private const float SlopeProbe = 2f;
    private const float Sink = 0.2f;
    private const float GroveSize = 160f;

    public static void Place(ScenerySite site, ScatterRule rule, int ruleIndex, SceneryMix mix, int seed,
        FootprintIndex taken, List<SceneryItem> items, List<SceneryVolume> volumes)
    {
        IPropModel model = PropModels.For(rule.Kind);
        float cell = 100f / MathF.Sqrt(rule.PerHectare);
        var ground = site.Ground;
        int cellsX = (int)(ground.SizeX / cell), cellsZ = (int)(ground.SizeZ / cell);
        for (int iz = 0; iz < cellsZ; iz++)
        for (int ix = 0; ix < cellsX; ix++)
        {
            var random = new SceneryRandom(seed, 1 + ruleIndex, ix, iz);
            float x = ground.OriginX + (ix + (rule.OnLattice ? 0.5f : random.Next())) * cell;
            float z = ground.OriginZ + (iz + (rule.OnLattice ? 0.5f : random.Next())) * cell;
            float distance = site.RoadDistance(x, z);
            float keep = MathUtil.Lerp(1f, mix.FarDensity, MathUtil.SmoothStep(0f, 1f, (distance - NearBand) / (FarBand - NearBand)));
            if (!rule.OnLattice) keep *= Grove(x, z, seed + ruleIndex, mix.Patchiness);
            if (random.Next() >= keep) continue;

            Vec3 size = model.PickSize(ref random, random.Range(rule.MinScale, rule.MaxScale));
            float yaw = rule.OnLattice ? 0f : random.Range(0f, 360f);
            float reach = model.Reach(size);
            if (!site.OnTerrain(x, z, reach)) continue;
            if (distance - reach < site.Section.CorridorHalfWidth + SceneryClearance.Scattered) continue;
            if (!site.OnDryLand(x, z, reach)) continue;
            if (rule.OnLattice && site.GroundSpread(x, z, reach) > MostGroundSpread) continue;
            if (rule.Kind != SceneryKind.Rock && site.GroundSpread(x, z, SlopeProbe) > MostSlope * 2f * SlopeProbe) continue;
            if (taken.Overlaps(x, z, reach)) continue;

            float baseHeight = site.LowestGround(x, z, rule.OnLattice ? reach : reach * 0.3f) - Sink;
            var item = new SceneryItem(rule.Kind, new Vec3(x, baseHeight, z), yaw, size, (int)(random.Next() * int.MaxValue));
            taken.Add(x, z, reach);
            items.Add(item);
            model.AddVolumes(item, volumes);
        }
    }

    /// <summary>A factor 0..1 from slow noise: 1 everywhere with no patchiness, sharper groves and clearings as it grows.</summary>
    private static float Grove(float x, float z, int seed, float patchiness)
    {
        float noise = ValueNoise.Fractal(x / GroveSize, z / GroveSize, seed * 31 + 7, 2);
        return MathUtil.Clamp01(1f - patchiness + patchiness * 2.2f * (noise - 0.3f));
    }
}
