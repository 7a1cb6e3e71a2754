using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;

namespace KwRacer.Game.Track.Obstacles;

/// <summary>The trigger volume in front of a car: tells its sensor hub whether another car is inside.</summary>
public sealed class KW_AIDetectionBox : Component
{
    public const string CarColliderTag = "Car Collider";

    public KW_AIDetection? detection;

    protected override void OnCreate() => detection ??= transform.Parent?.Parent?.sceneObject.GetComponent<KW_AIDetection>();

    protected override void OnTriggerStay(Collider other)
    {
        if (detection is not null && other.sceneObject.tag == CarColliderTag) detection.forwardObstacle = true;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (detection is not null) detection.forwardObstacle = false;
    }
}
