using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;

namespace KwRacer.Game.Track.Obstacles;

/// <summary>
/// The hub of a car's 24 ray sensors: switches them on or off, hands them its interval, mask and lengths,
/// and gathers their results each frame into per-position records for the AI driver. The detection box in
/// front of the car sets <see cref="forwardObstacle"/>.
/// </summary>
public sealed class KW_AIDetection : Component
{
    public enum Switch { off = 0, on = 1 }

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

    /// <summary>Forces the next frame to apply the switch, whatever state the sensors are in.</summary>
    protected override void OnActivate() => enabledSensors = enableSensors != Switch.on;

    protected override void OnFrame()
    {
        bool wanted = enableSensors == Switch.on, wasRunning = enabledSensors;
        if (wanted != enabledSensors)
        {
            for (int i = 0; i < Sensors.Count; i++)
                if (sensors[i] is { } sensor) sensor.Enabled = wanted;
            enabledSensors = wanted;
        }
        // Switched-off sensors keep their results, so once the last of them is gathered there is nothing to copy.
        if (!wasRunning && !enabledSensors) return;
        for (int i = 0; i < Sensors.Count; i++)
        {
            Sensor? sensor = sensors[i];
            if (sensor is null) continue;
            sensor.updateInterval = updateInterval;
            sensor.showGizmos = showGizmo;
            sensor.showDebugs = showDebug;
            sensor.detectMask = detectMask;
            sensorHits[i] = sensor.sensorHit;
            sensorHitDistance[i] = sensor.sensorHitDistance;
            sensorHitTag[i] = sensor.sensorHitTag;
            sensorHitLayer[i] = sensor.sensorHitLayer;
            sensor.sensorLength = sensorLength[i];
        }
    }
}
