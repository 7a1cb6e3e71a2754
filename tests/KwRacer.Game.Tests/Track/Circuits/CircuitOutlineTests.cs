/*
 * Checks how CircuitOutline turns a few corners with radii and heights into control points, by
 * building a layout from them and comparing it with plain geometry. A square of known side and
 * radius makes the expected lengths, curvatures and heights easy to work out by hand. Outlines
 * whose corners cannot fit must be refused with an ArgumentException.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Tests.Track.Circuits;

public class CircuitOutlineTests
{
    private const float Side = 400f;
    private const float Radius = 50f;

    /// <summary>
    /// The corners run clockwise seen from above with z pointing up, so each is a right turn; the
    /// first lies straight ahead of the start on the closing side.
    /// </summary>
    private static OutlineCorner[] Square(float h0 = 0f, float h1 = 0f, float h2 = 0f, float h3 = 0f) => new OutlineCorner[]
    {
        new(0f, Side, Radius, h0), new(Side, Side, Radius, h1), new(Side, 0f, Radius, h2), new(0f, 0f, Radius, h3),
    };

    private static TrackLayout Layout(Vec3[] points) => TrackLayout.Build(new TrackBlueprint { controlPoints = points });

    [Fact]
    public void CornersBecomeArcsOfTheirRadiusJoinedByStraights()
    {
        TrackLayout layout = Layout(CircuitOutline.ControlPoints(Square(), startFraction: 0.5f));

        // Each arc replaces 50 m of both sides it joins: 1600 - 400 + 314.2 gives about 1514 m,
        // with 0.3% allowed either way.
        Assert.InRange(layout.Length, (4f * Side - 8f * Radius + 2f * MathF.PI * Radius) * 0.997f, (4f * Side - 8f * Radius + 2f * MathF.PI * Radius) * 1.003f);
        // The start lies halfway up the closing straight, heading for the first corner.
        Vec3 start = layout.Samples[0].position;
        Assert.Equal(0f, start.x, 2);
        Assert.Equal(Side * 0.5f, start.z, 2);
        Assert.True(layout.Samples[0].tangent.z > 0.999f);

        // The straights are 300 m and the arcs about 78.5 m long.
        float straight = Side - 2f * Radius, arc = MathF.PI * Radius * 0.5f;
        for (int corner = 0; corner < 4; corner++)
        {
            // The lap starts in the middle of a straight, so the first arc begins at 150 m and its
            // middle lies near 189 m; each further corner adds about 378.5 m.
            float middleOfArc = straight * 0.5f + corner * (straight + arc) + arc * 0.5f;
            float middleOfStraight = corner * (straight + arc);
            // An exact arc gives 1. The lower bound also requires right turns to have positive
            // curvature.
            Assert.InRange(layout.FrameAt(middleOfArc).curvature * Radius, 0.9f, 1.1f);
            Assert.InRange(layout.FrameAt(middleOfStraight).curvature, -1e-3f, 1e-3f);
        }
    }

    [Fact]
    public void HeightsClimbBetweenTheCornersWithoutOvershootAndPinsHoldTheRoadLevel()
    {
        // The pin sits midway between the corners of height 10 and 20, at the 15 m an even climb
        // would have there anyway; what it adds is the level stretch.
        var pin = new HeightPin(Side, Side * 0.5f, 15f);
        TrackLayout layout = Layout(CircuitOutline.ControlPoints(Square(0f, 10f, 20f, 10f), pins: new[] { pin }));

        var proximity = new TrackProximity(layout, 20f);
        // The projection supplies the pin's distance along the lap, which the level check below
        // measures from.
        Assert.True(proximity.TryProject(new Vec3(pin.X, 0f, pin.Z), out TrackProjection atPin));
        // The check stops 2 m short of both ends of the level stretch.
        for (float offset = -CircuitOutline.PinLevel + 2f; offset <= CircuitOutline.PinLevel - 2f; offset += 4f)
            Assert.Equal(pin.Height, layout.FrameAt(atPin.Distance + offset).elevation, 2);
        foreach (TrackSample sample in layout.Samples)
        {
            Assert.InRange(sample.elevation, -0.01f, 20.01f);
            // The corners ask for grades under 5%; easing into and out of the level stretch adds little to that.
            if (MathF.Abs(sample.tangent.y) > 0.08f) Assert.Fail($"grade {sample.tangent.y:0.000} at {sample.distance:0}");
        }
        // A road lying flat at 15 m would pass the checks above, so this one proves that it really
        // climbs.
        Assert.True(layout.Samples.Max(s => s.elevation) > 18f, "the high corner is reached");
    }

    [Fact]
    public void CornersTooCloseForTheirRadiiAreRefused()
    {
        // A right-angled corner uses up its radius on both sides, so two of them need 160 m of a
        // 100 m side.
        OutlineCorner[] crowded = { new(0f, 0f, 80f), new(0f, 100f, 80f), new(100f, 100f, 80f), new(100f, 0f, 80f) };
        Assert.Throws<ArgumentException>(() => CircuitOutline.ControlPoints(crowded));
        // Here the radius is small but the road nearly reverses at the far corner: with about
        // 1/300 radian between the two legs, an arc of 20 m would have to begin some 12 km from
        // the corner, on legs of 300 m.
        OutlineCorner[] doubledBack = { new(0f, 0f, 20f), new(0f, 300f, 20f), new(1f, 0f, 20f) };
        Assert.Throws<ArgumentException>(() => CircuitOutline.ControlPoints(doubledBack));
    }
}
