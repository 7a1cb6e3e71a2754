/*
 * Checks how a rigid body responds to forces, constraints, teleports, centre-of-mass changes,
 * deactivation, layer filters and kinematic movement. The tests build their own PhysicsHost,
 * create objects through its Runtime, advance it with Steps or Seconds, and then read the body,
 * its transform or the World. No state passes from one test to another. Forces and property
 * changes are made between steps, and the expected numbers rest on a step of 0.02 s.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;

namespace KwRacer.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Returns a unit cube with gravity and angular drag switched off, so motion comes only from
    /// what a test applies and a spin does not decay. No step is run here; callers can still change
    /// the body before its first one.
    /// </summary>
    private static Rigidbody FloatingBox(PhysicsHost physics, Vec3 at, float mass = 2f)
    {
        SceneObject obj = physics.Runtime.CreateObject("Box");
        obj.transform.Position = at;
        obj.AddComponent<BoxCollider>();
        var body = obj.AddComponent<Rigidbody>();
        body.mass = mass;
        body.useGravity = false;
        body.angularDrag = 0f;
        return body;
    }

    [Theory]
    [InlineData(ForceMode.Force, 100f)]
    [InlineData(ForceMode.Acceleration, 50f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void EachForceModeGivesTheVelocityItPromises(ForceMode mode, float amount)
    {
        var physics = new PhysicsHost();
        Rigidbody body = FloatingBox(physics, Vec3.zero, mass: 2f);
        physics.Steps(1);

        body.AddForce(new Vec3(amount, 0f, 0f), mode);
        physics.Steps(1);
        // 100 N on 2 kg for one 0.02 s step, 50 m/s² for one step, 2 N·s on 2 kg, or 1 m/s outright: all 1 m/s.
        Assert.Equal(1f, body.velocity.x, 1e-4f);
        // The step moves the body with the velocity it has just gained: 1 m/s × 0.02 s = 0.02 m.
        // Moving by the old velocity would leave it at 0.
        Assert.Equal(0.02f, body.transform.Position.x, 1e-4f);

        // A force lasts for one step only. If it were kept, ten more steps would raise the speed
        // far above 1 m/s.
        physics.Steps(10);
        Assert.Equal(1f, body.velocity.x, 1e-4f);
    }

    [Fact]
    public void ForceAtAnOffsetPointAlsoTurnsTheBody()
    {
        var physics = new PhysicsHost();
        Rigidbody body = FloatingBox(physics, Vec3.zero);
        physics.Steps(1);

        // A push along +z applied to the +x side turns the box about −y (its front swings towards −x).
        body.AddForceAtPosition(new Vec3(0f, 0f, 1f), new Vec3(0.5f, 0f, 0f), ForceMode.Impulse);
        physics.Steps(1);

        // 1 N·s on 2 kg gives 0.5 m/s, wherever the push lands. The spin comes on top: the torque
        // impulse is −0.5 about y and a uniform 2 kg unit cube has an inertia of 1/3, so about
        // −1.5 rad/s.
        Assert.Equal(0.5f, body.velocity.z, 1e-4f);
        Assert.True(body.angularVelocity.y < -1f);
        Assert.Equal(0f, body.angularVelocity.x, 1e-4f);
        // The tip is taken after the step, when the body has already moved and turned, so its arm
        // must be measured from the current centre of mass.
        Vec3 tip = body.transform.TransformPoint(new Vec3(0.5f, 0f, 0f));
        Vec3 expected = body.velocity + Vec3.Cross(body.angularVelocity, tip - body.worldCenterOfMass);
        Assert.True(Vec3.Distance(expected, body.GetPointVelocity(tip)) < 1e-4f);
        // The spin adds about 1.5 × 0.5 = 0.75 m/s to the tip's z speed, on top of the body's 0.5.
        Assert.True(body.GetPointVelocity(tip).z > body.velocity.z);
    }

    [Fact]
    public void FrozenAxesStayPutUntilTheConstraintsAreRemoved()
    {
        var physics = new PhysicsHost();
        Rigidbody body = FloatingBox(physics, Vec3.zero);
        body.useGravity = true;
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        physics.Steps(1);

        // Gravity, the upward push and the torque all work against frozen axes, while x stays
        // free. At 10 N on 2 kg, 25 steps carry the body about 0.65 m along x.
        for (int i = 0; i < 25; i++)
        {
            body.AddForce(new Vec3(10f, 10f, 0f));
            body.AddTorque(new Vec3(1f, 2f, 3f));
            physics.Steps(1);
        }
        Assert.Equal(0f, body.transform.Position.y, 1e-5f);
        Assert.True(body.transform.Position.x > 0.5f);
        Assert.Equal(Quat.identity, body.transform.Rotation);

        // The body still has speed along x here, so freezing must hold back existing motion as
        // well as the new impulse.
        body.constraints = RigidbodyConstraints.FreezeAll;
        Vec3 held = body.transform.Position;
        body.AddForce(new Vec3(10f, 10f, 10f), ForceMode.Impulse);
        physics.Steps(10);
        Assert.Equal(held, body.transform.Position);

        // Ten steps of gravity drop the body about 0.22 m, and 1 rad/s for 0.2 s turns it about
        // 11°, so both limits leave room.
        body.constraints = RigidbodyConstraints.None;
        body.AddTorque(new Vec3(0f, 1f, 0f), ForceMode.VelocityChange);
        physics.Steps(10);
        Assert.True(body.transform.Position.y < -0.1f, "gravity is still held off");
        Assert.True(Quat.Angle(Quat.identity, body.transform.Rotation) > 5f);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBodyAndKeepsItsVelocity()
    {
        var physics = new PhysicsHost();
        Rigidbody body = FloatingBox(physics, Vec3.zero);
        body.velocity = new Vec3(0f, 0f, 1f);
        physics.Steps(5);

        body.transform.SetPositionAndRotation(new Vec3(10f, 2f, 0f), Quat.Euler(0f, 90f, 0f));
        physics.Steps(1);

        // The extra 0.02 in z is one step of the kept 1 m/s. The velocity stays in world axes and
        // does not turn with the new rotation.
        Assert.True(Vec3.Distance(new Vec3(10f, 2f, 0.02f), body.transform.Position) < 1e-4f);
        Assert.True(Quat.Angle(Quat.Euler(0f, 90f, 0f), body.transform.Rotation) < 0.01f);
        Assert.Equal(new Vec3(0f, 0f, 1f), body.velocity);
        // A ray down onto the new place shows that world queries follow the teleport, not just the
        // transform.
        Assert.True(physics.World.Raycast(new Vec3(10f, 10f, 0f), Vec3.down, 20f, Layers.AllMask, out RaycastHit hit));
        Assert.Same(body, hit.rigidbody);
    }

    [Fact]
    public void CompoundBodyBalancesOnItsComputedOrGivenCentreOfMass()
    {
        var physics = new PhysicsHost();
        SceneObject dumbbell = physics.Runtime.CreateObject("Dumbbell");
        var body = dumbbell.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 3f;
        // Two equal boxes at x = 0 and x = 2 on child objects belong to the parent's body, so the
        // computed centre lies midway, at x = 1.
        foreach (float x in new[] { 0f, 2f })
        {
            SceneObject weight = physics.Runtime.CreateObject("Weight", dumbbell);
            weight.transform.LocalPosition = new Vec3(x, 0f, 0f);
            weight.AddComponent<BoxCollider>();
        }
        physics.Steps(1);
        Assert.True(Vec3.Distance(new Vec3(1f, 0f, 0f), body.centerOfMass) < 1e-4f);

        // A push through the centre of mass moves the body without turning it; the same push at the origin turns it.
        body.AddForceAtPosition(new Vec3(0f, 0f, 3f), body.worldCenterOfMass, ForceMode.Impulse);
        physics.Steps(1);
        Assert.Equal(0f, body.angularVelocity.Length, 1e-4f);

        // A centre that has been set must survive the next step instead of being computed again
        // from the boxes.
        body.centerOfMass = Vec3.zero;
        physics.Steps(1);
        Assert.Equal(Vec3.zero, body.centerOfMass);
        // Clears the motion left by the first push, so any spin read below comes from the second
        // one.
        body.velocity = body.angularVelocity = Vec3.zero;
        // The body has drifted along z, so the point is given relative to its position. One metre
        // to +x of the new centre, a +z push turns it about −y.
        body.AddForceAtPosition(new Vec3(0f, 0f, 3f), new Vec3(1f, 0f, 0f) + body.transform.Position, ForceMode.Impulse);
        physics.Steps(1);
        Assert.True(body.angularVelocity.y < -0.1f);
    }

    /// <summary>
    /// These labels select the branch in the test below, where the last one falls to the default
    /// case. Changing a label means changing the switch and the later comparison too.
    /// </summary>
    public static TheoryData<string> Departures => new() { "destroyed", "deactivated", "rigid body disabled" };

    [Theory]
    [MemberData(nameof(Departures))]
    public void BodyThatIsDestroyedOrSwitchedOffLeavesTheWorldAtOnce(string how)
    {
        var physics = new PhysicsHost();
        Rigidbody body = FloatingBox(physics, new Vec3(0f, 0f, 5f));
        physics.Steps(1);
        Assert.Equal(1, physics.World.RigidbodyCount);
        Assert.True(physics.World.Raycast(Vec3.zero, Vec3.forward, 10f, Layers.AllMask, out _));

        switch (how)
        {
            case "destroyed": physics.Runtime.DestroyNow(body.sceneObject); break;
            case "deactivated": body.sceneObject.SetActive(false); break;
            default: body.Enabled = false; break;
        }

        // No step runs between the switch and these checks, so the body must leave the world
        // during the call itself.
        Assert.Equal(0, physics.World.RigidbodyCount);
        bool stillHit = physics.World.Raycast(Vec3.zero, Vec3.forward, 10f, Layers.AllMask, out RaycastHit hit);
        if (how == "rigid body disabled")
        {
            // The collider stays, now as static scenery.
            Assert.True(stillHit);
            Assert.Null(hit.rigidbody);
            Assert.Equal(1, physics.World.StaticColliderCount);
        }
        else
        {
            Assert.False(stillHit);
            Assert.Equal(0, physics.World.StaticColliderCount);
        }
    }

    [Fact]
    public void ReactivatedBodyComesBackWithItsVelocity()
    {
        var physics = new PhysicsHost();
        Rigidbody body = FloatingBox(physics, Vec3.zero);
        body.velocity = new Vec3(1f, 0f, 0f);
        physics.Steps(1);
        body.sceneObject.SetActive(false);
        physics.Steps(5);
        // Only the one active step counts: 1 m/s × 0.02 s. The five steps while inactive add
        // nothing.
        Assert.Equal(0.02f, body.transform.Position.x, 1e-4f);

        body.sceneObject.SetActive(true);
        physics.Steps(5);
        // Five more steps at the kept 1 m/s add 0.1 m to the earlier 0.02 m.
        Assert.Equal(0.12f, body.transform.Position.x, 1e-4f);
        Assert.Equal(1, physics.World.RigidbodyCount);
    }

    [Fact]
    public void IgnoredLayersFallThroughEachOther()
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime, 40f, 4);
        // The pair is set in one order and read back below in the other, so the rule must hold
        // both ways round.
        physics.World.IgnoreLayerCollision(Layers.Default, 8);
        Rigidbody ghost = FloatingBox(physics, new Vec3(2.1f, 2f, 5.3f));
        Rigidbody solid = FloatingBox(physics, new Vec3(-2.1f, 2f, 5.3f));
        ghost.sceneObject.layer = 8;
        ghost.useGravity = solid.useGravity = true;

        physics.Seconds(2f);

        Assert.True(physics.World.GetIgnoreLayerCollision(8, Layers.Default));
        // Two seconds of free fall cover about 19.6 m, so the ghost ends far below the ground
        // while the solid box rests on its half height of 0.5.
        Assert.True(ghost.transform.Position.y < -5f);
        Assert.Equal(0.5f, solid.transform.Position.y, 0.03f);
    }

    [Fact]
    public void KinematicBodyGoesWhereGameCodePutsItAndPushesWhatIsInTheWay()
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime, 40f, 4);
        Rigidbody crate = FloatingBox(physics, new Vec3(2.1f, 0.5f, 5.3f), mass: 20f);
        crate.useGravity = true;
        // The paddle is twenty times lighter than the crate, so being slowed by the crate would
        // show. Its underside is 0.1 m above the ground, which keeps ground contact out of the
        // test.
        Rigidbody paddle = FloatingBox(physics, new Vec3(-1f, 0.6f, 5.3f), mass: 1f);
        paddle.isKinematic = true;
        physics.Seconds(1.5f);

        // Moves 0.04 m per step, which is 2 m/s, from x = −1 to x = 3. The position is checked
        // after each step, including those spent against the crate.
        for (int i = 1; i <= 100; i++)
        {
            paddle.transform.Position = new Vec3(-1f + 0.04f * i, 0.6f, 5.3f);
            physics.Steps(1);
            Assert.Equal(-1f + 0.04f * i, paddle.transform.Position.x, 1e-5f);
        }

        // The paddle's front face ends at x = 3.5, so a crate pushed ahead of it must have its
        // centre beyond that.
        Assert.True(crate.transform.Position.x > 3.5f, $"the crate was not pushed: {crate.transform.Position}");
        Assert.Equal(0.6f, paddle.transform.Position.y, 1e-5f);
        Assert.Equal(Quat.identity, paddle.transform.Rotation);
    }
}
