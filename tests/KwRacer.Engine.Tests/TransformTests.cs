/*
 * Checks how a Transform combines local poses with its parent's and converts points and directions
 * between the two spaces. Objects are built without a runtime, posed, parented with SetParent and
 * read back in world or local terms. The worldPositionStays argument decides whether the world
 * pose is kept or the local pose is reused under the new parent.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Allows a distance of 1e-4, since rotations bring small float errors into the results.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True((expected - actual).Length < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildPoseComposesWithItsParent()
    {
        var car = new SceneObject("car");
        car.transform.Position = new Vec3(10, 0, 5);
        car.transform.Rotation = Quat.Euler(0, 90, 0);
        car.transform.LocalScale = new Vec3(2, 2, 2);
        var wheel = new SceneObject("wheel");
        wheel.transform.SetParent(car.transform, worldPositionStays: false);
        wheel.transform.LocalPosition = new Vec3(0, 0, 1);

        // The child's (0, 0, 1) is doubled by the scale, turned to +x by the 90° yaw and then
        // moved: (10 + 2, 0, 5).
        Near(new Vec3(12, 0, 5), wheel.transform.Position);
        Near(Vec3.right, wheel.transform.Forward);
        Near(new Vec3(12, 0, 5), car.transform.TransformPoint(new Vec3(0, 0, 1)));
        Near(new Vec3(0, 0, 1), car.transform.InverseTransformPoint(new Vec3(12, 0, 5)));
        // Directions are turned only; the car's position and scale of 2 leave no mark on the
        // result.
        Near(Vec3.right, car.transform.TransformDirection(Vec3.forward));
        Near(Vec3.forward, car.transform.InverseTransformDirection(Vec3.right));

        // Moves the parent after the child's world position has been read, so an outdated value
        // would show up here.
        car.transform.Position = Vec3.zero;
        Near(new Vec3(2, 0, 0), wheel.transform.Position);

        // Setting a world position works backwards through the parent: with the car at the origin,
        // 4 up divided by the scale of 2 gives a local 2.
        wheel.transform.Position = new Vec3(0, 4, 0);
        Near(new Vec3(0, 2, 0), wheel.transform.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(10.3f, -2.25f, 1e4f, 37f, 1f)]
    [InlineData(-512.125f, 80.5f, 3.3f, -170f, 2.5f)]
    public void ARootReadsBackThePoseItsMatrixCarries(float x, float y, float z, float yaw, float scale)
    {
        var root = new SceneObject("root");
        root.transform.LocalScale = new Vec3(scale, scale, scale);
        root.transform.SetPositionAndRotation(new Vec3(x, y, z), Quat.Euler(5f, yaw, -3f));
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform, worldPositionStays: false);

        // Compared exactly and not through Near: Position and the matrix must agree to the last
        // bit, also for large coordinates and uneven angles. The child, at its default local pose,
        // has to report the same value.
        Assert.Equal(root.transform.TransformPoint(Vec3.zero), root.transform.Position);
        Assert.Equal((Vec3)root.transform.LocalToWorldMatrix.Translation, root.transform.Position);
        Assert.Equal(root.transform.Position, child.transform.Position);

        // Put under a moved parent, the former root reports its world pose, not its local one.
        var holder = new SceneObject("holder");
        holder.transform.SetPositionAndRotation(new Vec3(1f, 2f, 3f), Quat.Euler(0f, 90f, 0f));
        // With worldPositionStays false, the pose set above becomes local to the holder, so the
        // world position has to change.
        root.transform.SetParent(holder.transform, worldPositionStays: false);
        Near(holder.transform.TransformPoint(new Vec3(x, y, z)), root.transform.Position);
        // The parent's rotation is applied last, so it stands on the left of the product.
        Near(holder.transform.Rotation * (root.transform.LocalRotation * Vec3.forward), root.transform.Forward);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseWhenAsked()
    {
        var a = new SceneObject("a");
        a.transform.Position = new Vec3(1, 2, 3);
        a.transform.Rotation = Quat.Euler(0, 45, 0);
        var b = new SceneObject("b");
        b.transform.Position = new Vec3(5, 5, 5);
        b.transform.Rotation = Quat.Euler(10, 20, 30);
        b.transform.SetParent(a.transform, worldPositionStays: true);
        Near(new Vec3(5, 5, 5), b.transform.Position);
        // Compared by angle, because a quaternion and its negative describe the same rotation and
        // their components could differ.
        Assert.True(Quat.Angle(Quat.Euler(10, 20, 30), b.transform.Rotation) < 0.01f);
        Assert.Same(a.transform, b.transform.Parent);
        // `b` is already a child of `a`, so this would close a loop in the hierarchy and must
        // throw.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    [Fact]
    public void LookAtTurnsForwardTowardsTheTarget()
    {
        var camera = new SceneObject("camera");
        camera.transform.Position = new Vec3(0, 2, -5);
        // The target is straight ahead on +z, at the camera's own height.
        camera.transform.LookAt(new Vec3(0, 2, 5));
        Near(Vec3.forward, camera.transform.Forward);
        // The new target lies on +x at the same height, a level quarter turn, so Up must still
        // point straight up.
        camera.transform.LookAt(new Vec3(10, 2, -5));
        Near(Vec3.right, camera.transform.Forward);
        Near(Vec3.up, camera.transform.Up);
    }
}
