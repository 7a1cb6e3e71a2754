using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Physics;

/// <summary>Where a ray met a collider: distance along the ray, point, surface normal, and what was hit.</summary>
public struct RaycastHit
{
    public float distance;
    public Vec3 point;
    public Vec3 normal;
    public Collider? collider;

    /// <summary>The hit collider's scene object.</summary>
    public readonly SceneObject? sceneObject => collider?.sceneObject;

    public readonly Transform? transform => collider?.transform;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>Tag of the hit collider's object; empty when nothing was hit.</summary>
    public readonly string tag => collider?.sceneObject.tag ?? "";

    /// <summary>Layer name of the hit collider's object; empty when nothing was hit.</summary>
    public readonly string layerName => collider is null ? "" : Layers.LayerToName(collider.sceneObject.layer);
}
