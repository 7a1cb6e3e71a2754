using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Tests.Track;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Tests;

public class CarBodyTests
{
    public static TheoryData<int> Designs()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CarDesigns.All.Length; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Every face of the body looks out of it, or it would be culled when seen from outside: leaving a face along its
    /// normal, the first surface met is never the back of another face, as it would be from inside the closed shell.
    /// Windows are glazed on both faces, one outward for each inward.
    /// </summary>
    [Theory]
    [MemberData(nameof(Designs))]
    public void BodyFacesLookOutwards(int design)
    {
        CarDesign car = CarDesigns.All[design];
        Mesh body = CarBodyBuilder.BuildBody("Body", car);
        Mesh[] all = { body };
        var middle = new Vec3(0f, car.Height * 0.45f, 0f);
        int inward = 0, faces = 0, outwardGlass = 0, inwardGlass = 0;
        string firstInward = "";
        for (int slot = 0; slot < body.SubMeshCount; slot++)
        {
            // Boxes inside or on top of the body (interior, callipers, trim such as the wing and mirrors) meet the shell
            // and each other: their hidden faces look into other parts.
            if (slot is CarBodyBuilder.InteriorSlot or CarBodyBuilder.CalliperSlot or CarBodyBuilder.TrimSlot) continue;
            foreach ((Vec3 a, Vec3 b, Vec3 c, int _) in Faces(body, slot))
            {
                Vec3 normal = Vec3.Cross(b - a, c - a).Normalised;
                Vec3 centre = (a + b + c) / 3f;
                if (slot == CarBodyBuilder.GlassSlot)
                {
                    // A window's two faces lie in one plane: a ray from either meets its twin's back.
                    if (Vec3.Dot(normal, centre - middle) >= 0f) outwardGlass++;
                    else inwardGlass++;
                    continue;
                }
                faces++;
                (float distance, Vec3 hitNormal) = MeshRays.NearestHit(all, centre + normal * 0.01f, normal);
                if (distance < float.PositiveInfinity && Vec3.Dot(hitNormal, normal) > 0f)
                {
                    if (inward++ == 0) firstInward = $"slot {slot} at ({centre.x:F2}, {centre.y:F2}, {centre.z:F2})";
                }
            }
        }
        Assert.True(faces > 500);
        Assert.True(outwardGlass > 0 && outwardGlass == inwardGlass, $"{outwardGlass} outward and {inwardGlass} inward glass faces");
        Assert.True(inward == 0, $"{inward} of {faces} faces of {car.Model} look inwards, the first {firstInward}");
    }

    [Fact]
    public void TheBrakeLightsSitWhereTheBrakeLightLooks()
    {
        Mesh body = CarBodyBuilder.BuildBody("Body", CarDesigns.All[0]);
        Assert.Equal(CarBodyBuilder.BodySlotCount, body.SubMeshCount);
        Assert.Equal(CarBodyBuilder.BrakeLightSlot, new KW_BrakeLight().materialIndex);
        Assert.True(body.GetSubMesh(CarBodyBuilder.BrakeLightSlot).count > 0);
    }

    /// <summary>
    /// Seen from the chase camera's place behind and above the car, enough of each rear tyre's back half shows
    /// past the body: points spread over its tread, from the road up to the axle, not hidden by the shell.
    /// </summary>
    [Theory]
    [MemberData(nameof(Designs))]
    public void TheRearTyresShowFromTheChaseView(int design)
    {
        CarDesign car = CarDesigns.All[design];
        Mesh[] body = { CarBodyBuilder.BuildBody("Body", car) };
        var (halfTrack, _, rearAxle) = CarBodyBuilder.WheelLayout(car);
        var eye = new Vec3(0f, 2f, -car.Length * 0.5f - 6f);
        float r = car.WheelRadius;
        foreach (float side in new[] { -1f, 1f })
        {
            int visible = 0, points = 0;
            for (int step = 0; step <= 6; step++)
            for (int across = -1; across <= 1; across++)
            {
                // From the contact patch round the back of the tyre up to axle height.
                float angle = step / 6f * MathF.PI * 0.5f;
                var point = new Vec3(side * halfTrack + across * CarBodyBuilder.TyreWidth * 0.4f, r - r * MathF.Cos(angle) + 0.01f, rearAxle - r * MathF.Sin(angle) - 0.01f);
                Vec3 toPoint = point - eye;
                float distance = toPoint.Length;
                points++;
                if (MeshRays.NearestHit(body, eye, toPoint / distance).distance >= distance) visible++;
            }
            Assert.True(visible >= points / 3, $"{car.Model}: {visible} of {points} points on the {(side < 0 ? "left" : "right")} rear tyre show");
        }
    }

    /// <summary>
    /// From the chase view, every line of sight through the rear window meets something more of the car before it
    /// leaves: a window's inner face or the cabin. One tinted pane alone would show the road straight through the car.
    /// </summary>
    [Theory]
    [MemberData(nameof(Designs))]
    public void TheRearWindowDoesNotShowTheRoadStraightThrough(int design)
    {
        CarDesign car = CarDesigns.All[design];
        Mesh body = CarBodyBuilder.BuildBody("Body", car);
        var eye = new Vec3(0f, 2f, -car.Length * 0.5f - 6f);
        int rays = 0;
        foreach ((Vec3 a, Vec3 b, Vec3 c, int _) in Faces(body, CarBodyBuilder.GlassSlot))
        {
            Vec3 centre = (a + b + c) / 3f;
            Vec3 toward = (centre - eye).Normalised;
            // Rear-window panes the eye looks at; the far side of the cabin is what the ray goes on to meet.
            if (centre.z > 0f || Vec3.Dot(Vec3.Cross(b - a, c - a), toward) >= 0f || Math.Abs(centre.x) > car.Width * 0.2f) continue;
            rays++;
            int layers = Faces(body, CarBodyBuilder.GlassSlot).Concat(Faces(body, CarBodyBuilder.InteriorSlot))
                .Count(f => Vec3.Dot(Vec3.Cross(f.b - f.a, f.c - f.a), toward) < 0f && MeshRays.NearestHit(new[] { Triangle(f) }, eye, toward).distance < float.PositiveInfinity);
            Assert.True(layers >= 2, $"{car.Model}: the line of sight to ({centre.x:F2}, {centre.y:F2}, {centre.z:F2}) meets {layers} glass or cabin faces");
        }
        Assert.True(rays > 0);
    }

    private static IEnumerable<(Vec3 a, Vec3 b, Vec3 c, int slot)> Faces(Mesh mesh, int slot)
    {
        SubMeshRange range = mesh.GetSubMesh(slot);
        for (int t = range.start; t < range.start + range.count; t += 3)
            yield return (mesh.vertices[mesh.triangles[t]], mesh.vertices[mesh.triangles[t + 1]], mesh.vertices[mesh.triangles[t + 2]], slot);
    }

    private static Mesh Triangle((Vec3 a, Vec3 b, Vec3 c, int slot) face) => new("Face") { vertices = new[] { face.a, face.b, face.c }, triangles = new[] { 0, 1, 2 } };
}
