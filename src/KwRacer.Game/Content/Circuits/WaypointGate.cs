using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;
using KwRacer.Game.Content.Geometry;
using KwRacer.Game.Race;
using KwRacer.Game.Track;

namespace KwRacer.Game.Content.Circuits;

/// <summary>A race's waypoint: the trigger across the road that counts a car's pass, and the marker gate that shows where it is.</summary>
public static class WaypointGate
{
    public const string TemplateName = KW_SceneManager.WaypointTemplateName;

    private static readonly Material markerMaterial =
        new("Waypoint Marker") { color = new Rgba(1f, 0.85f, 0.1f, 0.35f), surface = SurfaceKind.Transparent };

    /// <summary>A waypoint object, not yet in a scene: the trigger across the road, its <see cref="KW_Waypoint"/> and the marker gate.</summary>
    public static SceneObject Build(string name, int number, float width, bool showMarker)
    {
        var waypoint = new SceneObject(name) { layer = GameLayers.IgnoreRaycast };
        var trigger = waypoint.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // From 2 m below the route to 4 m above it: across a banked or sloping corner the inside of the road
        // lies below the centre line, and a car cutting the inside must still pass through the gate.
        trigger.center = new Vec3(0f, 1f, 0f);
        trigger.size = new Vec3(width, 6f, 2f);
        var marker = new SceneObject("Marker") { layer = GameLayers.IgnoreRaycast };
        marker.transform.SetParent(waypoint.transform, worldPositionStays: false);
        marker.AddComponent<MeshFilter>().mesh = MarkerMesh(width);
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = markerMaterial;
        renderer.castShadows = false;
        renderer.castsSunShadow = false;
        marker.SetActive(showMarker);
        var gate = waypoint.AddComponent<KW_Waypoint>();
        gate.waypointNumber = number;
        gate.marker = marker;
        return waypoint;
    }

    /// <summary>The template the race manager's track configuration creates missing waypoints from.</summary>
    public static void RegisterTemplate() =>
        ResourceCatalog.Register(TemplateName, new SpawnTemplate(TemplateName, () => Build(TemplateName, 0, 20f, showMarker: true)));

    private static Mesh MarkerMesh(float width)
    {
        // A light gate: two posts at the road's edges and a banner across the top, clear of the driver's view.
        var builder = new FacetedMeshBuilder();
        float half = width * 0.5f;
        builder.Box(0, new Vec3(-half, 2.5f, 0f), new Vec3(0.25f, 5f, 0.25f));
        builder.Box(0, new Vec3(half, 2.5f, 0f), new Vec3(0.25f, 5f, 0.25f));
        builder.Box(0, new Vec3(0f, 4.8f, 0f), new Vec3(width, 0.5f, 0.1f));
        return builder.Build("Waypoint Marker", 1);
    }
}
