using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Track.Obstacles;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// Mounts the 24 obstacle sensors around a car (three per side, three per corner, three ahead, three behind),
/// each pointing outwards, and the detection box in front of the nose.
/// </summary>
public static class CarSensors
{
    public const float ForwardLength = 8f, CornerLength = 9f, SideLength = 4f, RearLength = 6f;
    /// <summary>How far ahead of the nose the detection box reaches: a car inside it is one the driver steers round.</summary>
    public const float DetectionReach = 5f;
    private const float Inset = 0.3f;

    public static KW_AIDetection Add(SceneObject root, CarDesign design)
    {
        var hub = root.AddComponent<KW_AIDetection>();
        hub.detectMask = (1 << GameLayers.Car) | (1 << GameLayers.Barrier) | (1 << GameLayers.Scenery);
        var holder = new SceneObject("Sensors") { layer = root.layer };
        holder.transform.SetParent(root.transform, worldPositionStays: false);
        float halfW = design.Width * 0.5f, halfL = design.Length * 0.5f, y = design.Height * 0.45f;
        for (int i = 0; i < Sensors.Count; i++)
        {
            var (position, yaw, length) = Placement(i, halfW, halfL, y);
            var sensorObject = new SceneObject(Sensors.PositionNames[i]) { layer = root.layer };
            sensorObject.transform.SetParent(holder.transform, worldPositionStays: false);
            sensorObject.transform.SetLocalPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
            hub.sensors[i] = sensorObject.AddComponent<Sensor>();
            hub.sensorLength[i] = length;
        }
        AddDetectionBox(root, design);
        return hub;
    }

    /// <summary>
    /// Where sensor i sits (car frame), which way it looks (yaw in degrees) and how far it reaches. Each sits a
    /// little inside the body, so a wall touching the bumper is still seen: a ray that starts inside a shape
    /// does not see it.
    /// </summary>
    private static (Vec3 position, float yaw, float length) Placement(int sensor, float halfW, float halfL, float y)
    {
        halfW -= Inset;
        halfL -= Inset;
        int row = sensor / 3, k = sensor % 3;
        float spread = (k - 1) * 0.5f;
        return row switch
        {
            0 => (new Vec3(spread * halfW * 1.4f, y, halfL), 0f, ForwardLength),
            1 => (new Vec3(halfW, y, halfL - k * 0.25f), 25f + k * 10f, CornerLength),
            2 => (new Vec3(-halfW, y, halfL - k * 0.25f), -25f - k * 10f, CornerLength),
            3 => (new Vec3(halfW, y, spread * halfL * 1.2f), 90f, SideLength),
            4 => (new Vec3(-halfW, y, spread * halfL * 1.2f), -90f, SideLength),
            5 => (new Vec3(spread * halfW * 1.4f, y, -halfL), 180f, RearLength),
            6 => (new Vec3(halfW, y, -halfL + k * 0.25f), 155f - k * 10f, CornerLength * 0.7f),
            _ => (new Vec3(-halfW, y, -halfL + k * 0.25f), -155f + k * 10f, CornerLength * 0.7f),
        };
    }

    /// <summary>The trigger volume ahead of the car; it sits two levels below the root, where the box finds its hub.</summary>
    private static void AddDetectionBox(SceneObject root, CarDesign design)
    {
        var holder = new SceneObject("Detection") { layer = root.layer };
        holder.transform.SetParent(root.transform, worldPositionStays: false);
        var box = new SceneObject("Detection Box") { layer = GameLayers.IgnoreRaycast };
        box.transform.SetParent(holder.transform, worldPositionStays: false);
        box.transform.LocalPosition = new Vec3(0f, design.Height * 0.5f, design.Length * 0.5f + 0.5f + DetectionReach * 0.5f);
        var trigger = box.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vec3(design.Width, design.Height * 0.7f, DetectionReach);
        // Off until the AI driver takes the car, which switches it on with the sensors.
        trigger.Enabled = false;
        box.AddComponent<KW_AIDetectionBox>();
    }
}
