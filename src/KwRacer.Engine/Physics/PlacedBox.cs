using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KwRacer.Engine.Physics;

/// <summary>
/// A box collider's shape as it lies in the world: its centre and its three half-axes. Every car body, detection
/// box and waypoint gate is one, and measured this way a box's bounds, its reach along a direction and whether it
/// meets another box take a few products, where Jitter2's general tests go through the transformed shape's
/// support mapping again and again.
/// </summary>
internal readonly struct PlacedBox
{
    /// <summary>Margin within which <see cref="Meets"/> leaves the answer to the exact test: the boxes may just touch.</summary>
    private const float Unsure = 1e-3f;

    /// <summary>Below this length the cross product of two unit edges is no axis: the edges are parallel, and the faces' axes already decide.</summary>
    private const float ParallelEdges = 1e-6f;

    public readonly JVector Centre;

    /// <summary>The half-axes in the world, as columns.</summary>
    public readonly JMatrix HalfAxes;

    private PlacedBox(in JVector centre, in JMatrix halfAxes)
    {
        Centre = centre;
        HalfAxes = halfAxes;
    }

    /// <summary>The box a shape is, on a body at that pose; false when the shape is no box on its body.</summary>
    public static bool TryPlace(RigidBodyShape shape, in JQuaternion orientation, in JVector position, out PlacedBox box)
    {
        if (shape is not TransformedShape { OriginalShape: BoxShape inner } placed)
        {
            box = default;
            return false;
        }
        JMatrix turned = JMatrix.Multiply(JMatrix.CreateFromQuaternion(orientation), placed.Transformation);
        box = new PlacedBox(position + JVector.Transform(placed.Translation, orientation), JMatrix.Multiply(turned, JMatrix.CreateScale(inner.Size * 0.5f)));
        return true;
    }

    public void Bounds(out JVector min, out JVector max)
    {
        JMatrix.Absolute(HalfAxes, out JMatrix spread);
        JVector reach = JVector.Transform(new JVector(1f), spread);
        min = Centre - reach;
        max = Centre + reach;
    }

    /// <summary>How far the box reaches from its centre along a direction, in units of the direction's length.</summary>
    public float ExtentAlong(in JVector direction)
    {
        JVector alongAxes = JVector.Abs(JVector.TransposedTransform(direction, HalfAxes));
        return alongAxes.X + alongAxes.Y + alongAxes.Z;
    }

    /// <summary>
    /// Whether two boxes overlap, by the separating axes of two boxes (their faces' and their edges' crossed
    /// directions), worked in the first box's frame; null when on some axis they are within a millimetre of touching,
    /// which is left to the exact test.
    /// </summary>
    public static bool? Meets(in PlacedBox a, in PlacedBox b)
    {
        Span<float> halfA = stackalloc float[3], halfB = stackalloc float[3], along = stackalloc float[3];
        Span<JVector> axesA = stackalloc JVector[3], axesB = stackalloc JVector[3];
        for (int i = 0; i < 3; i++)
        {
            Unit(a.HalfAxes.GetColumn(i), out axesA[i], out halfA[i]);
            Unit(b.HalfAxes.GetColumn(i), out axesB[i], out halfB[i]);
        }
        // turn[i, j] is the cosine between the first box's axis i and the second's axis j.
        Span<float> turn = stackalloc float[9], spread = stackalloc float[9];
        JVector between = b.Centre - a.Centre;
        for (int i = 0; i < 3; i++)
        {
            along[i] = JVector.Dot(between, axesA[i]);
            for (int j = 0; j < 3; j++)
            {
                turn[i * 3 + j] = JVector.Dot(axesA[i], axesB[j]);
                spread[i * 3 + j] = MathF.Abs(turn[i * 3 + j]);
            }
        }

        bool sure = true;
        for (int i = 0; i < 3; i++)
        {
            float reachB = halfB[0] * spread[i * 3] + halfB[1] * spread[i * 3 + 1] + halfB[2] * spread[i * 3 + 2];
            if (Parts(MathF.Abs(along[i]) - halfA[i] - reachB, 1f, ref sure)) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float distance = MathF.Abs(along[0] * turn[j] + along[1] * turn[3 + j] + along[2] * turn[6 + j]);
            float reachA = halfA[0] * spread[j] + halfA[1] * spread[3 + j] + halfA[2] * spread[6 + j];
            if (Parts(distance - reachA - halfB[j], 1f, ref sure)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                // The cross product of two unit edges is as long as the sine between them.
                float length = MathF.Sqrt(MathF.Max(0f, 1f - turn[i * 3 + j] * turn[i * 3 + j]));
                if (length < ParallelEdges) continue;
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float distance = MathF.Abs(along[i2] * turn[i1 * 3 + j] - along[i1] * turn[i2 * 3 + j]);
                float reachA = halfA[i1] * spread[i2 * 3 + j] + halfA[i2] * spread[i1 * 3 + j];
                float reachB = halfB[j1] * spread[i * 3 + j2] + halfB[j2] * spread[i * 3 + j1];
                if (Parts(distance - reachA - reachB, length, ref sure)) return false;
            }
        }
        return sure ? true : null;
    }

    private static void Unit(in JVector halfAxis, out JVector axis, out float half)
    {
        half = halfAxis.Length();
        axis = halfAxis * (1f / half);
    }

    /// <summary>True when a gap measured along an axis of that length surely parts the boxes; clears <paramref name="sure"/> when they nearly touch there.</summary>
    private static bool Parts(float gap, float axisLength, ref bool sure)
    {
        float slack = Unsure * axisLength;
        if (gap > slack) return true;
        if (gap > -slack) sure = false;
        return false;
    }
}
