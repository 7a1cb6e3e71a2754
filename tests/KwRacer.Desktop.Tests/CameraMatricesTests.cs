using System.Numerics;
using KwRacer.Desktop.Rendering;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Desktop.Tests;

public class CameraMatricesTests
{
    private static CameraMatrices LookingAlongZ(bool flip = false) =>
        new(Vec3.zero, Quat.identity, 60f, 16f / 9f, 0.3f, 1000f, flip);

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void RightOfTheCameraIsRightOnScreenUnlessMirrored(bool flip, float expectedSign)
    {
        Vector3 ndc = LookingAlongZ(flip).ToNdc(new Vec3(1f, 0.5f, 5f));
        Assert.Equal(expectedSign, MathF.Sign(ndc.X));
        Assert.True(ndc.Y > 0f, "up in the world is up on screen");
    }

    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void NearAndFarPlanesBoundTheDepthRange(float distance, float expectedDepth)
    {
        Assert.Equal(expectedDepth, LookingAlongZ().ToNdc(new Vec3(0f, 0f, distance)).Z, 3);
    }

    [Fact]
    public void ATurnedCameraSeesWhatLiesAlongItsForward()
    {
        // Yawed 90° the camera looks along +x; a point further along +z then lies to its left.
        var camera = new CameraMatrices(new Vec3(10f, 2f, 0f), Quat.Euler(0f, 90f, 0f), 60f, 1f, 0.3f, 1000f, false);
        Vector3 ahead = camera.ToNdc(new Vec3(20f, 2f, 0f));
        Vector3 leftward = camera.ToNdc(new Vec3(20f, 2f, 3f));
        Assert.Equal(0f, ahead.X, 3);
        Assert.True(leftward.X < 0f);
    }

    /// <summary>Signed area of a projected triangle: positive when it turns anticlockwise on screen (OpenGL's front).</summary>
    private static float ScreenTurn(CameraMatrices m, Vec3 a, Vec3 b, Vec3 c)
    {
        Vector3 p = m.ToNdc(a), q = m.ToNdc(b), r = m.ToNdc(c);
        return (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
    }

    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void AFrontFaceWindsClockwiseOnScreenSoTheRendererCullsGlFrontFaces(bool flip, float expectedSign)
    {
        // A face whose (b − a) × (c − a) points back at the camera is a front face in the game's convention.
        Vec3 a = new(0f, 0f, 5f), b = new(0f, 1f, 5f), c = new(1f, 0f, 5f);
        Assert.True(Vec3.Dot(Vec3.Cross(b - a, c - a), Vec3.back) > 0f);
        Assert.Equal(expectedSign, MathF.Sign(ScreenTurn(LookingAlongZ(flip), a, b, c)));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]   // behind
    [InlineData(0f, 0f, -0.1f, 0.5f, true)]   // centred behind, but reaching past the near plane
    [InlineData(0f, 0f, -0.4f, 0.5f, false)]  // centred behind, stopping short of the near plane
    [InlineData(40f, 0f, 10f, 1f, false)]     // far off to the right
    [InlineData(0f, 30f, 10f, 1f, false)]     // far above
    [InlineData(0f, 0f, 1200f, 10f, false)]   // beyond the far plane
    [InlineData(9f, 0f, 10f, 3f, true)]       // just outside the right edge but overlapping it
    public void BoxesOutsideTheViewAreCulled(float x, float y, float z, float halfSize, bool visible)
    {
        Assert.Equal(visible, LookingAlongZ().BoxVisible(new Vec3(x, y, z), new Vector3(halfSize)));
    }

    [Theory]
    [InlineData(150f, 0f, 10f, 100f, 1f, 1f, false)]  // a long strip off to the right: its bounding sphere would reach into view
    [InlineData(0f, 0f, 1100f, 1f, 1f, 90f, false)]   // a long strip beyond the far plane, pointing at the camera
    [InlineData(0f, 0f, 1050f, 1f, 1f, 90f, true)]    // the same strip reaching over the far plane
    [InlineData(0f, -40f, 30f, 300f, 0.5f, 300f, true)] // a ground tile the camera looks across, well below the view's centre
    public void LongFlatBoxesAreCulledByTheirOwnShape(float x, float y, float z, float hx, float hy, float hz, bool visible)
    {
        Assert.Equal(visible, LookingAlongZ().BoxVisible(new Vec3(x, y, z), new Vector3(hx, hy, hz)));
    }

    [Fact]
    public void AnOrthographicCameraLooksDownWithParallelRays()
    {
        // A map camera 100 m up, 40 m half height on a 2:1 view: ground points land by their distance only.
        var map = new CameraMatrices(new Vec3(0f, 100f, 0f), Quat.Euler(90f, 0f, 0f), 60f, 2f, 0.3f, 1000f, false, orthographicHalfHeight: 40f);
        Vector3 right = map.ToNdc(new Vec3(40f, 0f, 0f));
        Vector3 ahead = map.ToNdc(new Vec3(0f, 0f, 20f));
        Assert.Equal(0.5f, right.X, 3);
        Assert.Equal(0.5f, ahead.Y, 3);
        Assert.Equal(ahead.Y, map.ToNdc(new Vec3(0f, 50f, 20f)).Y, 3);
        Assert.True(map.BoxVisible(new Vec3(75f, 0f, 0f), new Vector3(10f)));
        Assert.False(map.BoxVisible(new Vec3(0f, 0f, 60f), new Vector3(10f)));
    }
}
