using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Tests.Track;

namespace KwRacer.Game.Tests;

/// <summary>Each car model's template as it races: its body against its collider and wheels, and where its paint goes.</summary>
public sealed class CarModelTests : ProfileFixture
{
    private readonly CarLook look = new(new Material("Body"), new Material("Glass"), new Material("Brake"), new Material("Rim"), new Rgba(0.2f, 0.9f, 0.4f));

    public static TheoryData<int> Designs()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CarDesigns.All.Length; i++) data.Add(i);
        return data;
    }

    private static Mesh BodyOf(SceneObject car) => car.transform.Find(CarTemplates.BodyName)!.sceneObject.GetComponent<MeshFilter>()!.mesh!;

    /// <summary>Every wheel's mesh object, with where its hub sits in the car's frame.</summary>
    private static IEnumerable<(SceneObject wheel, Vec3 hub)> Wheels(SceneObject car) =>
        car.GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Where(f => f.sceneObject.name.EndsWith(" Mesh") && CarTemplates.WheelNames.Any(f.sceneObject.name.StartsWith))
            .Select(f => (f.sceneObject, car.transform.InverseTransformPoint(f.transform.Position)));

    /// <summary>
    /// The body fills its collider's length and height and no more than its tyres' width, mirrors included, nothing of
    /// it hangs below the floor, each tyre sits under an arch that covers it from above and leaves it in view from the side,
    /// with room over its tread for the suspension to rise into, and the lamps sit at the ends facing out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Designs))]
    public void EachBodyFitsItsColliderAndItsWheels(int design)
    {
        CarDesign model = CarDesigns.All[design];
        SceneObject car = CarTemplates.Build(model.Model, model, look, playerCar: false);
        Mesh body = BodyOf(car);
        (Vec3 min, Vec3 max) = body.Bounds();
        BoxCollider collider = car.transform.Find("Body Collider")!.sceneObject.GetComponent<BoxCollider>()!;
        Vec3 at = collider.transform.LocalPosition, half = collider.size * 0.5f;

        Assert.InRange(max.z - min.z, model.Length - 0.02f, model.Length + 0.02f);
        Assert.InRange(max.y, model.Height - 0.01f, model.Height + 0.01f);
        Assert.True(min.y >= CarBodyBuilder.GroundClearance - 0.001f, $"{model.Model}'s body reaches {min.y:F3} m, under its floor");
        Assert.InRange(max.x - min.x, collider.size.x, model.Width + 0.06f);
        Assert.True(at.y + half.y <= max.y && at.y - half.y >= min.y && at.z + half.z <= max.z && at.z - half.z >= min.z,
            $"{model.Model}'s collider stands out of its body");

        var wheels = Wheels(car).ToList();
        Assert.Equal(4, wheels.Count);
        foreach ((SceneObject wheel, Vec3 hub) in wheels)
        {
            float r = model.WheelRadius, outer = MathF.Abs(hub.x) + CarBodyBuilder.TyreWidth * 0.5f;
            Assert.InRange(hub.z, min.z + r, max.z - r);
            float above = MeshRays.NearestHit(new[] { body }, hub + new Vec3(0f, r + 0.005f, 0f), Vec3.up).distance;
            Assert.True(above < 0.15f, $"{model.Model}: {wheel.name} has no arch over it ({above:F2} m)");
            var outside = new Vec3(MathF.Sign(hub.x) * 5f, hub.y, hub.z);
            float side = MeshRays.NearestHit(new[] { body }, outside, new Vec3(-MathF.Sign(hub.x), 0f, 0f)).distance;
            Assert.True(side > 5f - outer, $"{model.Model}: the body hides {wheel.name} from the side");
            // Lifted as the suspension rises, a point across the tread's top is still outside the shell, under it.
            for (int step = -3; step <= 3; step++)
            for (int across = -1; across <= 1; across++)
            {
                float angle = step / 3f * 1.1f;
                var tread = new Vec3(hub.x + across * CarBodyBuilder.TyreWidth * 0.45f, hub.y + r * MathF.Cos(angle) + 0.05f, hub.z + r * MathF.Sin(angle));
                (float distance, Vec3 normal) = MeshRays.NearestHit(new[] { body }, tread, Vec3.up);
                Assert.True(distance < float.PositiveInfinity && normal.y < 0f, $"{model.Model}: {wheel.name}'s tread at ({tread.x:F2}, {tread.y:F2}, {tread.z:F2}), lifted, is inside the body or not under it");
            }
        }

        foreach ((int slot, float sign) in new[] { (CarBodyBuilder.HeadlightSlot, 1f), (CarBodyBuilder.BrakeLightSlot, -1f) })
        {
            SubMeshRange lamps = body.GetSubMesh(slot);
            Assert.True(lamps.count > 0, $"{model.Model} has no lamps in slot {slot}");
            for (int t = lamps.start; t < lamps.start + lamps.count; t += 3)
            {
                Vec3 a = body.vertices[body.triangles[t]], b = body.vertices[body.triangles[t + 1]], c = body.vertices[body.triangles[t + 2]];
                Assert.True((a + b + c).z / 3f * sign > model.Length * 0.45f, $"{model.Model}: a lamp of slot {slot} is not at its end of the car");
                Assert.True(Vec3.Cross(b - a, c - a).Normalised.z * sign > 0.9f, $"{model.Model}: a lamp of slot {slot} does not face out of its end");
            }
        }
    }

    /// <summary>
    /// The paintable materials land on parts that are there on every body: paint, glass and callipers on the shell, rims
    /// on every wheel, the neon under it; and a network game's paint tags name those same slots.
    /// </summary>
    [Theory]
    [MemberData(nameof(Designs))]
    public void ThePaintReachesEveryPaintedPartOfEveryBody(int design)
    {
        CarDesign model = CarDesigns.All[design];
        SceneObject car = CarTemplates.Build(model.Model, model, look, playerCar: true);
        MeshRenderer shell = car.transform.Find(CarTemplates.BodyName)!.sceneObject.GetComponent<MeshRenderer>()!;
        Mesh body = BodyOf(car);
        string[] tags = shell.GetComponent<KW_NetworkMaterials>()!.playerConfigurable;
        foreach ((int slot, Material paint, string tag) in new[]
        {
            (CarBodyBuilder.PaintSlot, look.Body, KW_NetworkMaterials.BodyTag), (CarBodyBuilder.GlassSlot, look.Glass, KW_NetworkMaterials.GlassTag),
            (CarBodyBuilder.CalliperSlot, look.Brake, KW_NetworkMaterials.BrakeTag),
        })
        {
            Assert.Same(paint, shell.sharedMaterials[slot]);
            Assert.Equal(tag, tags[slot]);
            Assert.True(body.GetSubMesh(slot).count >= 3 * 8, $"{model.Model} has next to nothing painted {paint.name}");
        }
        foreach ((SceneObject wheel, Vec3 _) in Wheels(car))
        {
            Assert.Same(look.Rim, wheel.GetComponent<MeshRenderer>()!.sharedMaterials[CarBodyBuilder.RimSlot]);
            Assert.Equal(KW_NetworkMaterials.RimTag, wheel.GetComponent<KW_NetworkMaterials>()!.playerConfigurable[CarBodyBuilder.RimSlot]);
            Assert.True(wheel.GetComponent<MeshFilter>()!.mesh!.GetSubMesh(CarBodyBuilder.RimSlot).count > 0);
        }
        Assert.Equal(look.Neon with { a = 0.1f }, car.transform.Find(CarTemplates.NeonGlowName)!.sceneObject.GetComponent<ParticleEmitter>()!.startColor);
    }

    /// <summary>Looking at a wheel from the side, the brake calliper shows between the spokes instead of hiding behind a solid rim.</summary>
    [Theory]
    [MemberData(nameof(Designs))]
    public void TheCallipersShowBetweenTheSpokes(int design)
    {
        CarDesign model = CarDesigns.All[design];
        SceneObject car = CarTemplates.Build(model.Model, model, look, playerCar: false);
        Mesh body = BodyOf(car);
        SubMeshRange callipers = body.GetSubMesh(CarBodyBuilder.CalliperSlot);
        var calliper = new Mesh("Callipers") { vertices = body.vertices, triangles = body.triangles[callipers.start..(callipers.start + callipers.count)] };
        foreach ((SceneObject wheel, Vec3 hub) in Wheels(car))
        {
            Mesh rim = wheel.GetComponent<MeshFilter>()!.mesh!;
            var placed = new Mesh("Wheel") { vertices = rim.vertices.Select(v => v + hub).ToArray(), triangles = rim.triangles };
            float sign = MathF.Sign(hub.x);
            int shows = 0, rays = 0;
            for (float dy = 0.1f; dy <= 0.5f; dy += 0.05f)
                for (float dz = -0.45f; dz <= 0.2f; dz += 0.05f)
                {
                    var origin = new Vec3(sign * 5f, hub.y + dy * model.WheelRadius, hub.z + dz * model.WheelRadius);
                    var inward = new Vec3(-sign, 0f, 0f);
                    float toCalliper = MeshRays.NearestHit(new[] { calliper }, origin, inward).distance;
                    if (float.IsPositiveInfinity(toCalliper)) continue;
                    rays++;
                    if (MeshRays.NearestHit(new[] { placed }, origin, inward).distance > toCalliper) shows++;
                }
            Assert.True(rays > 0 && shows >= rays / 4, $"{model.Model}: the calliper shows on {shows} of {rays} lines of sight through {wheel.name}");
        }
    }
}
