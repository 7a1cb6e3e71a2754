using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.Physics;

/// <summary>
/// A triangle-mesh collider for static scenery (roads, terrain, barriers). Triangles collide and take ray
/// hits on their front face only (clockwise seen from outside, the engine's winding). Triangles longer than
/// <see cref="maxTriangleEdge"/> are split, so no single triangle overlaps many bodies at once. Under a
/// rigid body it moves with the body but adds no mass. A static one joins the world's static ground, placed
/// where its object is when it joins (re-enable it to move it); triggers never overlap the ground.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
    public float maxTriangleEdge = 20f;

    internal override void BuildShapes(ShapeBuilder builder)
    {
        if (sharedMesh is null || sharedMesh.TriangleCount == 0) return;
        builder.AddTriangles(sharedMesh, maxTriangleEdge);
    }
}
