using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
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

    // The aim point and how sharply the route bends past it depend on the progress alone, which moves only every
    // few steps: they are looked up when it moves, as the benchmarks time this driver with the cars.
    private float aimedAt = float.NaN;
    private RoutePoint aimPoint;
    private float bend;

    public void Setup(KW_WaypointCircuit route, float startDistance, float cruise)
    {
        circuit = route;
        Progress = startDistance;
        aimedAt = float.NaN;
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
        Transform own = transform;
        Vec3 position = own.Position;
        bool moved = aimedAt != Progress;
        if (moved) aimPoint = circuit.GetRoutePoint(Progress);
        while (Vec3.Distance(aimPoint.position, position) < Lookahead)
        {
            Progress += 2f;
            aimPoint = circuit.GetRoutePoint(Progress);
            moved = true;
        }
        if (moved)
        {
            bend = Vec3.Angle(aimPoint.direction, circuit.GetRoutePoint(Progress + 40f).direction);
            aimedAt = Progress;
        }
        Vec3 forward = own.Forward;
        Vec3 aim = Vec3.ProjectOnPlane(aimPoint.position - position, Vec3.up);
        float error = Vec3.SignedAngle(forward, aim, Vec3.up);
        float target = MathF.Max(12f, cruise - bend * 0.25f);
        float speed = Vec3.Dot(body.velocity, forward);
        car.Move(Math.Clamp(error / 30f, -1f, 1f), speed < target ? 1f : 0f, speed > target + 2f ? -0.6f : 0f, 0f);
    }
}
