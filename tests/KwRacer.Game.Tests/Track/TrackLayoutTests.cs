/*
 * Checks the sampled centre line that TrackLayout.Build makes from control points. A circle gives
 * known values for length, curvature and bank, and is run both ways round to pin down their signs.
 * The shared test blueprint, with its uneven bends, then checks that samples are evenly spaced and
 * that the loop closes.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Tests.Track;

public class TrackLayoutTests
{
    /// <summary>Twelve control points on a circle of radius 100, clockwise seen from above (right-hand bends) or anticlockwise.</summary>
    private static TrackLayout Circle(bool clockwise)
    {
        var points = new Vec3[12];
        for (int k = 0; k < points.Length; k++)
        {
            // Angle 0 is +z and grows towards +x, so the second point is (50, 0, 86.6) when
            // clockwise; negating k mirrors the circle into left-hand bends.
            float angle = (clockwise ? k : -k) * MathF.PI * 2f / points.Length;
            points[k] = new Vec3(100f * MathF.Sin(angle), 0f, 100f * MathF.Cos(angle));
        }
        return TrackLayout.Build(new TrackBlueprint { controlPoints = points });
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void CircleHasItsCircumferenceCurvatureAndBankIntoTheBend(bool clockwise, float turn)
    {
        TrackLayout layout = Circle(clockwise);

        Assert.InRange(layout.Length, 2f * MathF.PI * 100f * 0.99f, 2f * MathF.PI * 100f * 1.01f);
        foreach (TrackSample sample in layout.Samples)
        {
            // Catmull-Rom through twelve points is only nearly round.
            Assert.InRange(sample.curvature * turn, 0.0085f, 0.0115f);
            Assert.Equal(1f, sample.tangent.Length, 4);
            Assert.Equal(0f, Vec3.Dot(sample.tangent, sample.right), 4);
            Assert.True(sample.up.y > 0.99f);
            // The inside of the bend is lower: the right edge in right-hand bends, the left edge in left-hand ones.
            Assert.True(sample.right.y * turn < -0.01f, $"right {sample.right} at {sample.distance}");
            Assert.True(sample.bank * turn > 0f);
        }
    }

    [Fact]
    public void SamplesAreEvenlySpacedAroundTheClosedLoop()
    {
        TrackLayout layout = TrackLayout.Build(TestTrack.Blueprint);
        IReadOnlyList<TrackSample> samples = layout.Samples;
        Assert.Equal(TestTrack.Blueprint.controlPoints[0], samples[0].position);
        for (int k = 0; k < samples.Count; k++)
        {
            Assert.Equal(k * layout.Spacing, samples[k].distance, 3);
            // The modulo pairs the last sample with the first, so the closing gap is held to the
            // same spacing. A chord is shorter than its arc in bends, hence the wider margin below
            // than above.
            float chord = Vec3.Distance(samples[k].position, samples[(k + 1) % samples.Count].position);
            Assert.InRange(chord, layout.Spacing * 0.97f, layout.Spacing * 1.001f);
        }
        // A full lap must return exactly the first sample's position, not one near it.
        Assert.Equal(samples[0].position, layout.FrameAt(layout.Length).position);
    }
}
