using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;
using KwRacer.Game.Race;

namespace KwRacer.Game.Scenes;

/// <summary>Puts built geometry into a scene: light and air, static meshes with their colliders, scenery volumes, waypoints and the grid.</summary>
public static class SceneKit
{
    public const string SceneManagerName = KW_SceneManager.ObjectName;

    // One detail texture per kind of ground, shared by that ground's road and terrain; each paints itself
    // only when a renderer first draws with it.
    private static readonly Texture[] details = Enum.GetValues<GroundDetail>().Select(SurfaceDetail.Create).ToArray();
    private static readonly Material[] surfaces = DetailedMaterials("Track Surface", 0.12f);
    private static readonly Material[] terrains = DetailedMaterials("Terrain", 0.03f);
    private static readonly Material barrier = new("Barrier") { color = Rgba.white, specular = 0.25f };
    private static readonly Material scenery = new("Scenery") { color = Rgba.white, specular = 0.08f };
    private static readonly Material lightPool = new("Light Pool")
    {
        color = new Rgba(1f, 0.84f, 0.55f, 0.5f), surface = SurfaceKind.Unlit, mainTexture = LightPoolBuilder.CreateGlow(),
    };
    private static readonly Material mapRoad = new("Map Road") { color = Rgba.white, surface = SurfaceKind.Unlit };

    /// <summary>Sky, fog, ambient light and the sun of a theme.</summary>
    public static void ApplyTheme(GameRuntime runtime, CircuitTheme theme)
    {
        RenderSettings settings = runtime.Rendering.Settings;
        settings.skyTopColor = theme.SkyTop;
        settings.skyHorizonColor = theme.SkyHorizon;
        settings.skyGroundColor = theme.FogColour * 0.8f;
        settings.bloomStrength = theme.Glow;
        // Only a window ever shows it.
        settings.horizon = runtime.Headless ? null : HorizonBuilder.Build(theme);
        settings.fog = true;
        settings.fogMode = FogMode.ExponentialSquared;
        settings.fogColor = theme.FogColour;
        settings.fogDensity = theme.FogDensity;
        settings.ambientLight = theme.AmbientColour;
        settings.ambientGroundColor = theme.AmbientColour * 0.6f;
        SceneObject sun = runtime.CreateObject("Sun");
        sun.transform.Rotation = Quat.LookRotation(theme.SunDirection);
        Light light = sun.AddComponent<Light>();
        light.color = theme.SunColour;
        settings.sun = light;
    }

    /// <param name="collisionTiles">Stand-ins for the tiles, in the same order, that cars collide with; a null list collides with the tiles themselves.</param>
    /// <param name="ground">The setting's ground, which the road's run-off shows.</param>
    public static void AddRoad(GameRuntime runtime, IReadOnlyList<Mesh> tiles, IReadOnlyList<Mesh?>? farTiles = null, IReadOnlyList<Mesh>? collisionTiles = null,
        GroundDetail ground = GroundDetail.Grass) =>
        AddStatic(runtime, "Road", tiles, surfaces[(int)ground], GameLayers.Road, collide: true, farTiles, TrackTiling.FarTileDistance, collisionTiles,
            castsSunShadow: false);
    public static void AddBarriers(GameRuntime runtime, IReadOnlyList<Mesh> tiles, IReadOnlyList<Mesh?>? farTiles = null) =>
        AddStatic(runtime, "Barriers", tiles, barrier, GameLayers.Barrier, collide: true, farTiles, TrackTiling.FarTileDistance);
    /// <param name="farTiles">Coarse stand-ins for the tiles, in the same order, drawn far away; a null list or entry draws the tile at every distance.</param>
    public static void AddTerrain(GameRuntime runtime, IReadOnlyList<Mesh> tiles, IReadOnlyList<Mesh?>? farTiles = null, GroundDetail ground = GroundDetail.Grass) =>
        AddStatic(runtime, "Terrain", tiles, terrains[(int)ground], GameLayers.Terrain, collide: true, farTiles, TrackTiling.FarTileDistance, castsSunShadow: false);
    public static void AddMapRoad(GameRuntime runtime, Mesh road) =>
        AddStatic(runtime, "Map Road", new[] { road }, mapRoad, GameLayers.MiniMap, collide: false, castsSunShadow: false);

    /// <summary>The merged scenery meshes, and a solid volume for each tree, rock and building so cars cannot pass through them.</summary>
    public static void AddScenery(GameRuntime runtime, SceneryLayout layout)
    {
        SceneObject holder = AddStatic(runtime, "Scenery", layout.Meshes, scenery, GameLayers.Scenery, collide: false, layout.FarMeshes,
            SceneryTiling.FarDistance);
        if (layout.LightPools is not null)
            AddStatic(runtime, "Light Pools", new[] { layout.LightPools }, lightPool, GameLayers.Scenery, collide: false, castsSunShadow: false);
        foreach (SceneryVolume volume in layout.Volumes)
        {
            SceneObject solid = runtime.CreateObject(volume.Kind.ToString(), holder);
            solid.layer = GameLayers.Scenery;
            solid.transform.SetPositionAndRotation(volume.Centre, Quat.Euler(0f, volume.Yaw, 0f));
            if (volume.Shape == VolumeShape.Round)
            {
                var capsule = solid.AddComponent<CapsuleCollider>();
                capsule.radius = volume.HalfSize.x;
                capsule.height = MathF.Max(volume.HalfSize.y * 2f, volume.HalfSize.x * 2f);
            }
            else
            {
                solid.AddComponent<BoxCollider>().size = volume.HalfSize * 2f;
            }
        }
    }

    public static void AddSea(GameRuntime runtime, Mesh? sea, Rgba colour)
    {
        if (sea is null) return;
        var water = new Material("Sea") { color = colour, specular = 0.9f };
        AddStatic(runtime, "Sea", new[] { sea }, water, Layers.NameToLayer("Water"), collide: false, castsSunShadow: false);
    }

    private static SceneObject AddStatic(GameRuntime runtime, string name, IReadOnlyList<Mesh> tiles, Material material, int layer, bool collide,
        IReadOnlyList<Mesh?>? farTiles = null, float farDistance = 0f, IReadOnlyList<Mesh>? collisionTiles = null, bool castsSunShadow = true)
    {
        SceneObject holder = runtime.CreateObject(name);
        holder.layer = layer;
        for (int i = 0; i < tiles.Count; i++)
        {
            Mesh tile = tiles[i];
            SceneObject part = runtime.CreateObject(tile.name, holder);
            part.layer = layer;
            var filter = part.AddComponent<MeshFilter>();
            filter.mesh = tile;
            filter.farMesh = farTiles?[i];
            filter.farDistance = farDistance;
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = material;
            renderer.castShadows = false;
            renderer.castsSunShadow = castsSunShadow;
            if (collide) part.AddComponent<MeshCollider>().sharedMesh = collisionTiles?[i] ?? tile;
        }
        return holder;
    }

    /// <summary>
    /// The race's waypoints as children of the scene manager, named "Waypoint " and the number from 1: each a
    /// trigger volume across the road with a marker mesh that shows only when the race asks for it.
    /// </summary>
    public static void AddWaypoints(SceneObject sceneManager, IReadOnlyList<WaypointPlacement> placements, bool showMarkers)
    {
        foreach (WaypointPlacement placement in placements)
        {
            SceneObject waypoint = WaypointGate.Build(placement.Name, placement.Number, placement.Width, showMarkers);
            waypoint.transform.SetPositionAndRotation(placement.Position, placement.Rotation);
            sceneManager.Runtime!.Add(waypoint, sceneManager);
        }
    }

    private static Material[] DetailedMaterials(string name, float specular) =>
        details.Select(detail => new Material(name) { color = Rgba.white, specular = specular, detailTexture = detail, detailTiling = SurfaceDetail.Tiling }).ToArray();

    /// <summary>The grid slots as spawn points "Spawn Point 1" onwards, pole first.</summary>
    public static List<SceneObject> AddGrid(GameRuntime runtime, IReadOnlyList<GridSlot> slots)
    {
        SceneObject holder = runtime.CreateObject("Grid");
        var spawnPoints = new List<SceneObject>();
        foreach (GridSlot slot in slots)
        {
            SceneObject point = runtime.CreateObject($"Spawn Point {slot.Index + 1}", holder);
            point.transform.SetPositionAndRotation(slot.Position, slot.Rotation);
            spawnPoints.Add(point);
        }
        return spawnPoints;
    }

    /// <summary>Where a network game's cars start: "Network Start 0" onwards, each a start position of the lobby.</summary>
    public static void AddNetworkStarts(GameRuntime runtime, IEnumerable<(Vec3 position, Quat rotation)> starts)
    {
        SceneObject holder = runtime.CreateObject("Network Starts");
        int i = 0;
        foreach ((Vec3 position, Quat rotation) in starts)
        {
            SceneObject point = runtime.CreateObject($"Network Start {i++}", holder);
            point.transform.SetPositionAndRotation(position, rotation);
            point.AddComponent<NetworkStartPosition>();
        }
    }
}
