/*
 * Checks what rays hit in the physics world: the nearest collider for a layer mask, the details
 * reported with it, and ground meshes found through a grid. Tests build a fresh PhysicsHost, many
 * through the Corridor scene, then cast and compare name, distance or normal. The later tests hold
 * the narrower RayTargets query to the answers of the world's own Raycast, which serves as the
 * reference. Several tests change the scene between casts without stepping, so a cast has to
 * notice the change by itself.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.Physics;

public class RaycastTests
{
    private const int Obstacles = 9;

    /// <summary>
    /// Runs once before the class is first used, so the layer has its name by the time a hit
    /// reports layerName.
    /// </summary>
    static RaycastTests() => Layers.Define(Obstacles, "Obstacles");

    /// <summary>Along +z from the origin: a trigger at 3 m, a box on the obstacle layer at 6 m, a tagged wall at 10 m.</summary>
    private static PhysicsHost Corridor()
    {
        var physics = new PhysicsHost();
        SceneObject gate = physics.Runtime.CreateObject("Gate");
        gate.transform.Position = new Vec3(0f, 0f, 3f);
        // The collider keeps its default size of 1 m, so the face towards the origin is at 2.5 m.
        gate.AddComponent<BoxCollider>().isTrigger = true;

        SceneObject crate = physics.Runtime.CreateObject("Crate");
        crate.layer = Obstacles;
        // Centred at 6.5 so that the near face of the 1 m box is at 6.
        crate.transform.Position = new Vec3(0f, 0f, 6.5f);
        crate.AddComponent<BoxCollider>();
        // Without gravity the crate stays in the ray's path even if the scene is stepped, and its
        // body is what a hit reports as rigidbody.
        crate.AddComponent<Rigidbody>().useGravity = false;

        SceneObject wall = physics.Runtime.CreateObject("Wall");
        wall.tag = "Barrier";
        wall.transform.SetPositionAndRotation(new Vec3(0f, 0f, 12f), Quat.Euler(0f, 30f, 0f));
        wall.transform.LocalScale = new Vec3(10f, 3f, 1f);
        // The box is 4 m deep, so 2 m from centre to face. Turned by 30 degrees, that face meets
        // the z axis 2 / cos 30 = 2.31 m before the centre, at 9.69 m.
        wall.AddComponent<BoxCollider>().size = new Vec3(1f, 1f, 4f);
        return physics;
    }

    /// <summary>
    /// Mask, whether triggers count, the expected object and its distance. An empty name stands for
    /// a miss, for which the distance is 0; a mask of 0 selects no layer.
    /// </summary>
    public static TheoryData<int, bool, string, float> Casts => new()
    {
        { Layers.AllMask, false, "Crate", 6f },
        { Layers.AllMask, true, "Gate", 2.5f },
        { ~(1 << Obstacles), false, "Wall", 12f - 2f / MathF.Cos(30f * MathUtil.Deg2Rad) },
        { 1 << Obstacles, true, "Crate", 6f },
        { 0, true, "", 0f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void RayHitsTheNearestColliderOnTheMaskedLayers(int mask, bool triggers, string expected, float distance)
    {
        PhysicsHost physics = Corridor();

        // The direction has length 2 on purpose: distances must still come out in metres, so the
        // crate is at 6 and not at 3.
        bool hit = physics.World.Raycast(Vec3.zero, new Vec3(0f, 0f, 2f), 50f, mask, out RaycastHit result, triggers);

        Assert.Equal(expected != "", hit);
        Assert.Equal(expected, result.sceneObject?.name ?? "");
        Assert.Equal(distance, result.distance, 0.01f);
        // The ray starts at the origin and runs along z, so the hit point's z equals the distance
        // travelled.
        Assert.Equal(result.distance, result.point.z, 0.01f);
    }

    [Fact]
    public void HitNamesTheColliderItsObjectTagAndLayer()
    {
        PhysicsHost physics = Corridor();

        // Cast from beyond the wall back towards the origin, so it meets the far face and the
        // crate behind the wall plays no part.
        Assert.True(physics.World.Raycast(new Vec3(0f, 0f, 20f), Vec3.back, 50f, Layers.AllMask, out RaycastHit wall));
        Assert.Equal("Barrier", wall.tag);
        Assert.Equal("Default", wall.layerName);
        Assert.IsType<BoxCollider>(wall.collider);
        Assert.Null(wall.rigidbody);
        // The wall is turned 30° about y, so its back face's normal points away from +z by that much.
        Assert.Equal(30f, Vec3.Angle(Vec3.forward, wall.normal), 0.5f);

        // The ray drops from y = 5 to the crate's top at 0.5, landing where the normal is straight
        // up and the point is known exactly.
        Assert.True(physics.World.Raycast(new Vec3(0f, 5f, 6.5f), Vec3.down, 50f, Layers.AllMask, out RaycastHit crate));
        Assert.Equal("Obstacles", crate.layerName);
        Assert.Equal("Untagged", crate.tag);
        Assert.Equal(Vec3.up, crate.normal);
        Assert.Equal(new Vec3(0f, 0.5f, 6.5f), crate.point);
        Assert.Same(crate.sceneObject!.GetComponent<Rigidbody>(), crate.rigidbody);

        // The top is 4.5 m below, so a ray of 4.4 m stops 0.1 m short. The result of a miss must
        // still be readable: tag and layer name are empty strings, not errors.
        Assert.False(physics.World.Raycast(new Vec3(0f, 5f, 6.5f), Vec3.down, 4.4f, Layers.AllMask, out RaycastHit missed));
        Assert.Null(missed.collider);
        Assert.Equal("", missed.tag);
        Assert.Equal("", missed.layerName);
    }

    [Fact]
    public void MeshIsHitFromAboveOnly()
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime, 40f, 4);

        Assert.True(physics.World.Raycast(new Vec3(2.1f, 3f, 5.3f), Vec3.down, 10f, Layers.AllMask, out RaycastHit top));
        Assert.Equal(3f, top.distance, 1e-3f);
        Assert.Equal(Vec3.up, top.normal);
        // From 3 m below, the ray is long enough to reach the ground but meets the triangles from
        // behind, which does not count as a hit.
        Assert.False(physics.World.Raycast(new Vec3(2.1f, -3f, 5.3f), Vec3.up, 10f, Layers.AllMask, out _));
    }

    [Fact]
    public void RaysFindEveryTriangleOfACrowdedGridCell()
    {
        const int quads = 5;
        const float size = 3.9f, quad = size / quads;
        var physics = new PhysicsHost();
        // Fifty triangles under one cell of the ground grid, more than the grid tests in one go.
        TestScenes.AddGround(physics.Runtime, size, quads);

        // With quads of 0.78 m, x = 0 puts the quad's centre at -1.56 m, and the side moves the
        // ray 0.195 m from it on both axes, into one triangle or the other.
        for (int x = 0; x < quads; x++)
            for (int z = 0; z < quads; z++)
                foreach (float side in new[] { -0.25f, 0.25f })
                {
                    // Each quad's two triangles lie either side of the diagonal between its corners at -x +z and +x -z.
                    var over = new Vec3((x - 2 + side) * quad, 3f, (z - 2 + side) * quad);
                    Assert.True(physics.World.Raycast(over, Vec3.down, 10f, Layers.AllMask, out RaycastHit hit), $"missed at {over}");
                    Assert.Equal(3f, hit.distance, 1e-3f);
                }
    }

    /// <summary>
    /// The ground at the origin and a patch 40 km off and 300 m up, so the ground grid spans a wide, tall box:
    /// rays straight down at points from a centimetre to 60 cm inside each edge of the near ground meet it, each
    /// ending a little further below its surface, and boxes dropped flush with its edges come to rest on it.
    /// </summary>
    [Fact]
    public void GroundIsMetRightUpToItsEdgesInAWideWorld()
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime, 40f, 4);
        TestScenes.AddGround(physics.Runtime, 40f, 4).transform.Position = new Vec3(40000f, 300f, 40000f);
        for (int k = 0; k < 30; k++)
        {
            // Runs from 1 cm inside the edge with 0.2 mm to spare up to 59 cm with 6 mm. So little
            // spare length means a small error in where the ray is taken to end would lose the
            // hit.
            float inside = 0.01f + 0.02f * k, below = 0.0002f * (k + 1);
            foreach (Vec3 point in new[] { new Vec3(20f - inside, 0f, 5.3f), new Vec3(-20f + inside, 0f, -7.1f), new Vec3(3.3f, 0f, 20f - inside), new Vec3(-1.7f, 0f, -20f + inside) })
            {
                Assert.True(physics.World.Raycast(point + Vec3.up * 3f, Vec3.down, 3f + below, Layers.AllMask, out RaycastHit hit), $"missed at {point}");
                Assert.Equal(3f, hit.distance, 1e-3f);
            }
        }

        var boxes = new List<Rigidbody>();
        foreach (Vec3 point in new[] { new Vec3(19.8f, 0f, 5.3f), new Vec3(-19.8f, 0f, -7.1f), new Vec3(3.3f, 0f, 19.8f), new Vec3(-1.7f, 0f, -19.8f) })
        {
            SceneObject box = physics.Runtime.CreateObject("Box");
            // The boxes are 0.4 m wide, so a centre at 19.8 puts the outer face exactly on the
            // edge at 20. They start with their undersides 0.1 m above the ground and should
            // settle with their centres at 0.2.
            box.transform.Position = point + Vec3.up * 0.3f;
            boxes.Add(box.AddComponent<Rigidbody>());
            box.AddComponent<BoxCollider>().size = new Vec3(0.4f, 0.4f, 0.4f);
        }
        physics.Seconds(1f);
        foreach (Rigidbody box in boxes) Assert.Equal(0.2f, box.transform.Position.y, 0.02f);
    }

    /// <summary>
    /// The rays start at y = 3, above ground at 0 and, on the obstacle layer, more ground at -1;
    /// hence 3 m and 4 m. Layer 20 holds neither, so that ray misses.
    /// </summary>
    public static TheoryData<int, string, float> LayeredGround => new()
    {
        { Layers.AllMask, "Ground", 3f },
        { 1 << Layers.Default, "Ground", 3f },
        { 1 << Obstacles, "Lower Ground", 4f },
        { 1 << 20, "", 0f },
    };

    [Theory]
    [MemberData(nameof(LayeredGround))]
    public void ARayForSomeLayersOfGroundPassesThroughTheOthers(int mask, string expected, float distance)
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime, 40f, 4);
        SceneObject lower = TestScenes.AddGround(physics.Runtime, 40f, 4);
        lower.name = "Lower Ground";
        lower.layer = Obstacles;
        lower.transform.Position = new Vec3(0f, -1f, 0f);

        bool hit = physics.World.Raycast(new Vec3(2.1f, 3f, 5.3f), Vec3.down, 10f, mask, out RaycastHit result);

        Assert.Equal(expected != "", hit);
        Assert.Equal(expected, result.sceneObject?.name ?? "");
        Assert.Equal(distance, result.distance, 1e-3f);
    }

    [Fact]
    public void GroundThatLeavesOrJoinsAfterTheGridIsBuiltIsMissedOrMet()
    {
        var physics = new PhysicsHost();
        SceneObject Ground(string name, float height)
        {
            SceneObject ground = TestScenes.AddGround(physics.Runtime, 40f, 4);
            ground.name = name;
            ground.transform.Position = new Vec3(0f, height, 0f);
            return ground;
        }
        // Reaches from y = 5 down to -5, past all the heights used here, so the answer is the
        // topmost ground still present, or an empty string when none is left.
        string Below()
        {
            physics.World.Raycast(new Vec3(2.1f, 5f, 5.3f), Vec3.down, 10f, Layers.AllMask, out RaycastHit hit);
            return hit.sceneObject?.name ?? "";
        }
        // Created out of height order, so the answer has to come from the geometry and not from
        // the order of creation.
        SceneObject first = Ground("First", 0.5f), low = Ground("Low", -2f), middle = Ground("Middle", 0f);
        Assert.Equal("First", Below());

        // The highest ground goes first, so the next one down has to show through; a stale
        // triangle would still answer with the old name.
        physics.Runtime.DestroyNow(first);
        Assert.Equal("Middle", Below());
        physics.Runtime.DestroyNow(middle);
        Assert.Equal("Low", Below());

        SceneObject high = Ground("High", 1f);
        Assert.Equal("High", Below());

        // Off and on again before the grid is rebuilt: its triangles are there once, and the others stay.
        MeshCollider highCollider = high.GetComponentInChildren<MeshCollider>()!;
        highCollider.Enabled = false;
        highCollider.Enabled = true;
        Assert.Equal("High", Below());
        // If switching off and on had added the triangles twice, a leftover copy could still be
        // hit here instead of the low ground.
        high.SetActive(false);
        Assert.Equal("Low", Below());
        low.SetActive(false);
        Assert.Equal("", Below());
    }

    [Fact]
    public void CastingAllocatesNothing()
    {
        PhysicsHost physics = Corridor();
        // One cast in four goes through RayTargets and the rest through the world, with the start,
        // mask and trigger setting varied by i. Starts from z = 0 to 4 lie before the crate, so
        // each cast has something to hit.
        bool Cast(int i) => i % 4 == 3
            ? physics.World.RayTargets(i % 8 == 3 ? Layers.AllMask : 1 << Obstacles).Raycast(new Vec3(0f, 0f, i % 5), Vec3.forward, 20f, out _)
            : physics.World.Raycast(new Vec3(0f, 0f, i % 5), Vec3.forward, 50f, i % 2 == 0 ? Layers.AllMask : 1 << Obstacles, out _, i % 3 == 0);
        // Every kind of cast the count makes, once first, so what is set up on first use falls outside it.
        for (int i = 0; i < 30; i++) Cast(i);

        int hits = 0;
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 1000; i++)
                if (Cast(i)) hits++;
        }));
        // The counter keeps adding up over repeated runs of the block: three runs of 1000 casts,
        // all hits. It also shows that the casts did real work while allocations were counted.
        Assert.Equal(3000, hits);
    }

    [Theory]
    [MemberData(nameof(Casts))]
    public void RayTargetsHitWhatTheWorldsCastHitsLeavingTriggersOut(int mask, bool triggers, string expected, float distance)
    {
        PhysicsHost physics = Corridor();
        bool hit = physics.World.RayTargets(mask).Raycast(Vec3.zero, new Vec3(0f, 0f, 2f), 20f, out RaycastHit result);
        // Only the Gate row changes. The other row with triggers on that expects a hit names the
        // crate, which is no trigger.
        if (triggers && expected == "Gate")
        {
            // The trigger is not among the targets: the crate behind it is what the ray meets.
            (expected, distance) = ("Crate", 6f);
        }
        Assert.Equal(expected != "", hit);
        Assert.Equal(expected, result.sceneObject?.name ?? "");
        Assert.Equal(distance, result.distance, 0.01f);
    }

    /// <summary>
    /// A field of static boxes and pillars, turning bodies, triggers and ground on two layers: every short ray
    /// the targets of a mask cast meets what the world's cast with that mask meets, before and after bodies
    /// move, a pillar goes and a box comes.
    /// </summary>
    [Fact]
    public void RayTargetsAgreeWithTheWorldsCastAcrossAChangingField()
    {
        var physics = new PhysicsHost();
        GameRuntime runtime = physics.Runtime;
        // The fixed seed gives the same field and rays on each run, so a failure can be repeated.
        // Adding or reordering a draw changes everything drawn after it.
        var random = new Random(5);
        // Spreads points up to 30 m from the centre on x and z, inside the ground's 40 m.
        Vec3 Anywhere(float height) => new((random.NextSingle() - 0.5f) * 60f, height, (random.NextSingle() - 0.5f) * 60f);
        TestScenes.AddGround(runtime, 80f, 8).layer = Obstacles;
        var pillars = new List<SceneObject>();
        for (int i = 0; i < 120; i++)
        {
            SceneObject solid = runtime.CreateObject($"Solid {i}");
            // The remainders by 3, 2 and 7 mix layer, shape and trigger independently: solid 0 is
            // a default-layer trigger box, solid 1 an obstacle capsule that rays can hit.
            solid.layer = i % 3 == 0 ? Layers.Default : Obstacles;
            solid.transform.SetPositionAndRotation(Anywhere(random.NextSingle() * 2f), Quat.Euler(0f, random.NextSingle() * 360f, 0f));
            if (i % 2 == 0) solid.AddComponent<BoxCollider>().size = new Vec3(1f + random.NextSingle() * 3f, 2f, 0.5f + random.NextSingle());
            else solid.AddComponent<CapsuleCollider>().radius = 0.3f + random.NextSingle();
            solid.GetComponent<Collider>()!.isTrigger = i % 7 == 0;
            pillars.Add(solid);
        }
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            SceneObject car = runtime.CreateObject($"Body {i}");
            car.layer = Obstacles;
            car.transform.SetPositionAndRotation(Anywhere(1f), Quat.Euler(random.NextSingle() * 40f, random.NextSingle() * 360f, 0f));
            SceneObject part = runtime.CreateObject("Part", car);
            // The offset puts the collider away from the body's origin, so the cast has to combine
            // the child's position with the body's turn.
            part.transform.LocalPosition = new Vec3(0f, 0f, 1.5f);
            part.AddComponent<BoxCollider>().size = new Vec3(1.8f, 1.2f, 4.4f);
            car.AddComponent<Rigidbody>().useGravity = false;
            bodies.Add(car);
        }
        physics.Steps(1);

        void AllAgree(int mask)
        {
            // Fetched anew in each call, after the changes made between calls; nothing in the
            // field moves during the loop below.
            RayTargets targets = physics.World.RayTargets(mask);
            for (int i = 0; i < 600; i++)
            {
                Vec3 from = Anywhere(0.2f + random.NextSingle() * 2f);
                Vec3 direction = Quat.Euler(random.NextSingle() * 30f - 5f, random.NextSingle() * 360f, 0f) * Vec3.forward;
                // One ray in fifty is 70 m, longer than a side of the field; the others run from 1
                // to 10 m.
                float length = i % 50 == 0 ? 70f : 1f + random.NextSingle() * 9f;
                bool expected = physics.World.Raycast(from, direction, length, mask, out RaycastHit want);
                Assert.Equal(expected, targets.Raycast(from, direction, length, out RaycastHit got));
                // On a miss both colliders are null and this passes, so hits and misses go through
                // the same checks.
                Assert.Same(want.collider, got.collider);
                Assert.Equal(want.distance, got.distance, 1e-4f);
                Assert.Equal(want.normal, got.normal);
            }
        }

        AllAgree(1 << Obstacles);
        AllAgree(Layers.AllMask);
        // Moved through the bodies with no step before the next comparison, so both queries must
        // agree on the new poses at once; a further comparison follows after three steps.
        foreach (SceneObject car in bodies) car.GetComponent<Rigidbody>()!.position += new Vec3(5f, 0f, -3f);
        // Solid 1 is on the obstacle layer and no trigger, so its removal matters to the mask
        // compared next.
        runtime.DestroyNow(pillars[1]);
        SceneObject late = runtime.CreateObject("Late Box");
        late.layer = Obstacles;
        late.transform.Position = Anywhere(1f);
        // At 6 m square, larger than the other boxes, so that some rays are likely to meet it.
        late.AddComponent<BoxCollider>().size = new Vec3(6f, 2f, 6f);
        AllAgree(1 << Obstacles);
        physics.Steps(3);
        AllAgree(1 << Obstacles);
    }
}
