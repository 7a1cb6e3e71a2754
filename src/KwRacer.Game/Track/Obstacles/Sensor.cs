using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;

namespace KwRacer.Game.Track.Obstacles;

/// <summary>
/// One short ray sensor on a car: every <see cref="updateInterval"/> seconds it casts along its forward
/// axis, up to <see cref="sensorLength"/>, against the solid colliders on the layers of <see cref="detectMask"/>,
/// and keeps what it hit.
/// </summary>
public sealed class Sensor : Component
{
    public float updateInterval = 0.5f;
    public bool sensorHit;
    public float sensorHitDistance;
    public string sensorHitTag = "";
    public string sensorHitLayer = "";
    public float sensorLength;
    public int detectMask;
    public Rgba gizmoColor = Rgba.yellow;
    public float gizmoSize = 0.1f;
    public bool showGizmos;
    public bool showDebugs;
    public Vec3 pos;
    public float timeleft;

    private KW_AIDetection? hub;
    private int position;
    private Rigidbody? car;

    /// <summary>
    /// Hands this sensor to its hub, at the given position: it takes its settings from the hub when it casts, tells the
    /// hub what it found, and looks out from inside the hub's car, whose own body its rays pass through.
    /// </summary>
    public void ReportTo(KW_AIDetection detection, int sensorPosition)
    {
        hub = detection;
        position = sensorPosition;
        car = detection.GetComponent<Rigidbody>();
    }

    protected override void OnFrame()
    {
        timeleft -= Time.DeltaTime;
        if (timeleft > 0f) return;
        hub?.Configure(this, position);
        timeleft = updateInterval;
        pos = transform.Position;
        bool found = Runtime.Physics.RayTargets(detectMask).Raycast(pos, transform.Forward, sensorLength, out RaycastHit hit, car);
        hub?.MarkFresh(position);
        if (found)
        {
            sensorHitDistance = hit.distance;
            sensorHitTag = hit.tag;
            sensorHitLayer = hit.layerName;
            sensorHit = true;
            return;
        }
        sensorHitDistance = 0f;
        sensorHitTag = "";
        sensorHitLayer = "";
        sensorHit = false;
    }
}
