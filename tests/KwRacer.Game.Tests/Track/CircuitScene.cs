/*
 * Gives track tests a small waypoint circuit made from a plain list of points, and a comparison of
 * positions that allows for rounding.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Game.Track;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Track;

/// <summary>Builds a race manager object whose children are the waypoints and whose circuit is created in a headless runtime.</summary>
internal static class CircuitScene
{
    /// <summary>
    /// A flat square with sides of 10, so its straight-sided loop is 40 long.
    /// </summary>
    public static readonly Vec3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    public static KW_WaypointCircuit Create(bool smoothRoute, params Vec3[] waypoints)
    {
        HeadlessHost host = TestHosts.Headless();
        var manager = new SceneObject("Scene Manager");
        for (int k = 0; k < waypoints.Length; k++)
        {
            var waypoint = new SceneObject("Waypoint " + (k + 1));
            waypoint.transform.SetParent(manager.transform);
            // Positions are local to the manager, which is left unmoved here, so they serve as
            // world positions too.
            waypoint.transform.LocalPosition = waypoints[k];
        }
        var circuit = manager.AddComponent<KW_WaypointCircuit>();
        circuit.smoothRoute = smoothRoute;
        // The waypoints are already children and the smoothing flag is set at this point; the
        // manager joins the runtime last, with its circuit complete.
        circuit.AssignWaypoints();
        host.Runtime.Add(manager);
        return circuit;
    }

    public static void AssertClose(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
