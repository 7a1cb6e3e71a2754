using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;

namespace KwRacer.Game.Track.Obstacles;

/// <summary>
/// The hub of a car's 24 ray sensors: switches them on or off, hands them its interval, mask and lengths, and
/// gathers their results into per-position records for the AI driver. The detection box in front of the car
/// sets <see cref="forwardObstacle"/>.
/// </summary>
/// <remarks>
/// Only the sensors in <see cref="sensorsRead"/> run: the driver names the positions it reads, and a ray whose
/// result nobody reads is not cast. A sensor changes its results only when it casts, every
/// <see cref="updateInterval"/>, and marks itself then; each frame the hub copies the marked sensors' results,
/// so the records stay as fresh as a copy of all 24 every frame would keep them, without the copying.
/// </remarks>
public sealed class KW_AIDetection : Component
{
    public enum Switch { off = 0, on = 1 }

    /// <summary>Every sensor position, one bit each in the fixed order.</summary>
    public const int AllSensors = (1 << Sensors.Count) - 1;

    public float updateInterval = 0.1f;
    public Switch enableSensors = Switch.off;
    public bool enabledSensors;
    public Switch showGizmos = Switch.off;
    public bool showGizmo;
    public Switch showDebugs = Switch.off;
    public bool showDebug;
    public int detectMask;
    public Sensors sensors = new();
    public SensorHits sensorHits = new();
    public SensorHitDistance sensorHitDistance = new();
    public SensorHitTag sensorHitTag = new();
    public SensorHitLayer sensorHitLayer = new();
    public SensorLength sensorLength = new();
    public BoxCollider? forwardAreaDetector;
    public bool forwardObstacle;
    /// <summary>The positions whose results are read, one bit each (bit i for position i): the sensors that run while switched on.</summary>
    public int sensorsRead = AllSensors;

    /// <summary>The sensors running now, one bit each; −1 until the first frame applies the switch.</summary>
    private int running = -1;
    /// <summary>The sensors that cast since the last gathering, one bit each.</summary>
    private int fresh;

    /// <summary>Forces the next frame to apply the switch, whatever state the sensors are in.</summary>
    protected override void OnActivate()
    {
        enabledSensors = enableSensors != Switch.on;
        running = -1;
    }

    protected override void OnFrame()
    {
        int wanted = enableSensors == Switch.on ? sensorsRead & AllSensors : 0;
        if (wanted != running || enabledSensors != (enableSensors == Switch.on)) Apply(wanted);
        for (; fresh != 0; fresh &= fresh - 1) Gather(System.Numerics.BitOperations.TrailingZeroCount(fresh));
    }

    private void Apply(int wanted)
    {
        for (int i = 0; i < Sensors.Count; i++)
        {
            if (sensors[i] is not { } sensor) continue;
            sensor.ReportTo(this, i);
            sensor.Enabled = (wanted & 1 << i) != 0;
        }
        running = wanted;
        enabledSensors = enableSensors == Switch.on;
    }

    /// <summary>A sensor about to cast takes the hub's settings for it.</summary>
    internal void Configure(Sensor sensor, int position)
    {
        sensor.updateInterval = updateInterval;
        sensor.showGizmos = showGizmo;
        sensor.showDebugs = showDebug;
        sensor.detectMask = detectMask;
        sensor.sensorLength = sensorLength[position];
    }

    /// <summary>A sensor has cast: its results reach the records at the hub's next pass.</summary>
    internal void MarkFresh(int position) => fresh |= 1 << position;

    private void Gather(int position)
    {
        if (sensors[position] is not { } sensor) return;
        sensorHits[position] = sensor.sensorHit;
        sensorHitDistance[position] = sensor.sensorHitDistance;
        sensorHitTag[position] = sensor.sensorHitTag;
        sensorHitLayer[position] = sensor.sensorHitLayer;
    }
}
