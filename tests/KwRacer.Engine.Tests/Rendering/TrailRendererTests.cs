/*
 * Checks when a TrailRenderer lays points, how long it keeps them and what clears them. Setup adds
 * a configured trail to a host with 0.1 s frames, and Drive moves its object and steps one frame
 * at a time, so a point's age follows from the frame that laid it. Index 0 is the oldest point.
 * Tests not about expiry set a trail time of 100 s so that age plays no part.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.Rendering;

public class TrailRendererTests
{
    /// <summary>
    /// Runs the configuration before the object joins the runtime. With drawn: false the runtime
    /// stays headless.
    /// </summary>
    private static (HeadlessHost host, TrailRenderer trail) Setup(Action<TrailRenderer> configure, bool drawn = true)
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 0.1f);
        // What a drawn run shows: the headless host otherwise lays no points.
        host.Runtime.Headless = !drawn;
        var obj = new SceneObject("Skid");
        var trail = obj.AddComponent<TrailRenderer>();
        configure(trail);
        host.Runtime.Add(obj);
        return (host, trail);
    }

    /// <summary>Moves the trail's object by a step each frame and returns the trail's point count afterwards.</summary>
    private static int Drive(HeadlessHost host, TrailRenderer trail, Vec3 step, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Moved before the step, so the first point lies one step away from the origin and not
            // on it.
            trail.transform.Position += step;
            host.Step(1);
        }
        return trail.PointCount;
    }

    [Fact]
    public void HeadlessRunLaysNoPoints()
    {
        var (host, trail) = Setup(t => t.time = 100f, drawn: false);
        Assert.Equal(0, Drive(host, trail, new Vec3(1f, 0f, 0f), 10));
    }

    /// <summary>
    /// With 0.05 m steps and a 0.1 m minimum, the first frame lays a point and then every second
    /// one does: frames 1, 3, 5, 7 and 9.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 10, 10)]  // every frame moves far enough
    [InlineData(0.05f, 0.1f, 10, 5)]  // a point every second frame
    [InlineData(0f, 0.1f, 10, 1)]     // standing still lays one point only
    public void LaysPointsAsTheObjectMoves(float stepLength, float minDistance, int frames, int expected)
    {
        var (host, trail) = Setup(t =>
        {
            t.minVertexDistance = minDistance;
            t.time = 100f;
        });
        Assert.Equal(expected, Drive(host, trail, new Vec3(stepLength, 0f, 0f), frames));
    }

    [Fact]
    public void PointsExpireAfterTheTrailTimeOldestFirst()
    {
        var (host, trail) = Setup(t => t.time = 1f);
        // Lays points at x = 1 to 5, at 0.1 s to 0.5 s on the clock.
        Drive(host, trail, new Vec3(1f, 0f, 0f), 5);
        trail.emitting = false;
        // The clock now reads 1.1 s, so the point laid at 0.1 s has reached its 1 s limit and x =
        // 2 is the oldest left. Four more frames bring the last point to the same age.
        host.Step(6);
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(2f, trail.GetPoint(0).position.x, 3);
        host.Step(4);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void NotEmittingKeepsTheMarkAndCapacityDropsTheOldest()
    {
        var (host, trail) = Setup(t =>
        {
            t.time = 100f;
            t.maxPoints = 4;
        });
        // Six points are laid at z = 1 to 6; with room for four, the first two are dropped and 3
        // to 6 remain.
        Drive(host, trail, new Vec3(0f, 0f, 1f), 6);
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(3f, trail.GetPoint(0).position.z, 3);
        Assert.Equal(6f, trail.GetPoint(3).position.z, 3);

        trail.emitting = false;
        // The object travels on to z = 9, but the newest point must stay at 6.
        Assert.Equal(4, Drive(host, trail, new Vec3(0f, 0f, 1f), 3));
        Assert.Equal(6f, trail.GetPoint(3).position.z, 3);
    }

    [Fact]
    public void ReparentingKeepsPointsAndDeactivatingClears()
    {
        var (host, trail) = Setup(t => t.time = 100f);
        Drive(host, trail, new Vec3(1f, 0f, 0f), 3);
        SceneObject detached = host.Runtime.CreateObject("Skid Trails - Detached");
        // The new parent stands at the origin, so the trail's object does not move and no further
        // point is due.
        trail.transform.SetParent(detached.transform);
        host.Step(1);
        Assert.Equal(3, trail.PointCount);
        // Deactivation clears the points within the call, with no frame needed.
        trail.sceneObject.SetActive(false);
        Assert.Equal(0, trail.PointCount);
    }
}
