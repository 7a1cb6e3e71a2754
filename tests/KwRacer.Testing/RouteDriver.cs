using KwRacer.Engine;
using KwRacer.Game.Track;
using KwRacer.Game.Vehicle;

namespace KwRacer.Testing;

/// <summary>
/// A scripted driver for tests and benchmarks: follows a waypoint route through the drive model, steering
/// at a point ahead, holding a cruising speed and slowing for bends it sees coming.
/// </summary>
public sealed class RouteDriver : Component
{
    private const float Lookahead = 14f;
    private KW_WaypointCircuit? circuit;
    private KW_CarController? car;
    private Rigidbody? body;
    private float cruise = 20f;

    /// <summary>Distance along the route of the point the driver is aiming at; it only ever grows.</summary>
    public float Progress { get; private set; }

    public void Setup(KW_WaypointCircuit route, float startDistance, float cruise)
    {
        circuit = route;
        Progress = startDistance;
        this.cruise = cruise;
    }

    protected override void OnFirstTick()
    {
        car = GetComponent<KW_CarController>();
        body = GetComponent<Rigidbody>();
    }

    protected override void OnPhysicsStep()
    {
        if (circuit is null || car is null || body is null) return;
        Vec3 position = transform.Position;
        // The aim point is looked up once per distance tried: the benchmarks time this driver with the cars.
        RoutePoint aimPoint = circuit.GetRoutePoint(Progress);
        while (Vec3.Distance(aimPoint.position, position) < Lookahead)
        {
            Progress += 2f;
            aimPoint = circuit.GetRoutePoint(Progress);
        }
        Vec3 aim = Vec3.ProjectOnPlane(aimPoint.position - position, Vec3.up);
        float error = Vec3.SignedAngle(transform.Forward, aim, Vec3.up);
        float bend = Vec3.Angle(aimPoint.direction, circuit.GetRoutePoint(Progress + 40f).direction);
        float target = MathF.Max(12f, cruise - bend * 0.25f);
        float speed = Vec3.Dot(body.velocity, transform.Forward);
        car.Move(Math.Clamp(error / 30f, -1f, 1f), speed < target ? 1f : 0f, speed > target + 2f ? -0.6f : 0f, 0f);
    }
}
