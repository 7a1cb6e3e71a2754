using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.Physics;

/// <summary>
/// Turns a collider's local shape description into Jitter2 shapes placed in its body's frame: the collider
/// object's rotation, translation and scale relative to the body's object, then a shift by the centre of mass.
/// </summary>
internal sealed class ShapeBuilder
{
    public const float MinimumExtent = 0.001f;
    private const int MaxSplitDepth = 12;

    private readonly List<JTriangle> triangles = new();
    private readonly ComponentFaults faults;
    private Collider? owner;
    private List<RigidBodyShape>? output;
    private Quat rotation;
    private Vec3 translation;
    private Vec3 scale;
    private Vec3 offset;

    public ShapeBuilder(ComponentFaults faults) => this.faults = faults;

    /// <summary>
    /// Adds a collider's shapes to <paramref name="into"/>, given its pose relative to the body's object and the
    /// shift into the body frame. A collider whose shape cannot be built is reported as a fault and left out.
    /// </summary>
    public void Build(Collider collider, Quat relativeRotation, Vec3 relativePosition, Vec3 lossyScale, Vec3 bodyOffset, List<RigidBodyShape> into)
    {
        owner = collider;
        rotation = relativeRotation;
        translation = relativePosition;
        scale = lossyScale;
        offset = bodyOffset;
        output = into;
        int first = into.Count;
        try
        {
            collider.BuildShapes(this);
        }
        catch (Exception e) when (faults.Absorb(e, collider))
        {
            into.RemoveRange(first, into.Count - first);
        }
        finally
        {
            triangles.Clear();
            owner = null;
            output = null;
        }
    }

    public void AddConvex(RigidBodyShape inner, Vec3 localCenter, Quat localRotation)
    {
        JMatrix linear = JMatrix.Multiply(PhysicsMath.RotationScale(rotation, scale), JMatrix.CreateFromQuaternion(localRotation.ToJ()));
        Vec3 place = rotation * Vec3.Scale(scale, localCenter) + translation;
        var shape = new ColliderShape(owner!, inner, place.ToJ(), linear);
        shape.Translation = (place + offset).ToJ();
        output!.Add(shape);
    }

    /// <summary>
    /// The world-space triangles of a static mesh collider, split like a body's mesh shapes; degenerate
    /// triangles are left out. A collider whose mesh cannot be read is reported as a fault and has none.
    /// </summary>
    public JTriangle[] WorldTriangles(MeshCollider collider)
    {
        Transform t = collider.transform;
        rotation = t.Rotation;
        translation = t.Position;
        scale = t.LossyScale;
        offset = Vec3.zero;
        try
        {
            if (collider.sharedMesh is not { TriangleCount: > 0 } mesh) return Array.Empty<JTriangle>();
            SplitMesh(mesh, collider.maxTriangleEdge);
            triangles.RemoveAll(static j => JVector.Cross(j.V1 - j.V0, j.V2 - j.V0).LengthSquared() < 1e-12f);
            return triangles.ToArray();
        }
        catch (Exception e) when (faults.Absorb(e, collider))
        {
            return Array.Empty<JTriangle>();
        }
        finally
        {
            triangles.Clear();
        }
    }

    public void AddTriangles(Mesh mesh, float maxEdge)
    {
        SplitMesh(mesh, maxEdge);
        if (triangles.Count == 0) return;
        var triangleMesh = new TriangleMesh(CollectionsMarshal.AsSpan(triangles), ignoreDegenerated: true);
        int count = triangleMesh.Indices.Length;
        for (int i = 0; i < count; i++) output!.Add(new MeshTriangleShape(owner!, triangleMesh, i));
    }

    // Bulk loops run once per scene load, mostly before the JIT would have optimised them: optimise at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SplitMesh(Mesh mesh, float maxEdge)
    {
        triangles.Clear();
        bool mirrored = scale.x * scale.y * scale.z < 0f;
        float maxEdgeSquared = maxEdge > 0f ? maxEdge * maxEdge : float.PositiveInfinity;
        int[] indices = mesh.triangles;
        Vec3[] vertices = mesh.vertices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Vec3 a = Place(vertices[indices[t]]);
            Vec3 b = Place(vertices[indices[t + 1]]);
            Vec3 c = Place(vertices[indices[t + 2]]);
            if (mirrored) (b, c) = (c, b);
            Split(a, b, c, maxEdgeSquared, 0);
        }
    }

    private Vec3 Place(Vec3 local) => rotation * Vec3.Scale(scale, local) + translation + offset;

    /// <summary>Halves a triangle across its longest edge until every edge is short enough; winding is kept.</summary>
    private void Split(Vec3 a, Vec3 b, Vec3 c, float maxEdgeSquared, int depth)
    {
        float ab = (b - a).LengthSquared, bc = (c - b).LengthSquared, ca = (a - c).LengthSquared;
        float longest = MathF.Max(ab, MathF.Max(bc, ca));
        if (longest <= maxEdgeSquared || depth >= MaxSplitDepth)
        {
            JVector ja = a.ToJ(), jb = b.ToJ(), jc = c.ToJ();
            triangles.Add(new JTriangle(ja, jb, jc));
            return;
        }
        if (longest == ab)
        {
            Vec3 m = (a + b) * 0.5f;
            Split(a, m, c, maxEdgeSquared, depth + 1);
            Split(m, b, c, maxEdgeSquared, depth + 1);
        }
        else if (longest == bc)
        {
            Vec3 m = (b + c) * 0.5f;
            Split(a, b, m, maxEdgeSquared, depth + 1);
            Split(a, m, c, maxEdgeSquared, depth + 1);
        }
        else
        {
            Vec3 m = (c + a) * 0.5f;
            Split(a, b, m, maxEdgeSquared, depth + 1);
            Split(m, b, c, maxEdgeSquared, depth + 1);
        }
    }
}
