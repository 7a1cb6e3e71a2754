using KwRacer.Engine;
using KwRacer.Game.Content.Cars;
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

    /// <summary>Every face of the roughly convex shell looks away from the car's middle, or it would be culled when seen from outside.</summary>
    [Theory]
    [MemberData(nameof(Designs))]
    public void BodyFacesLookOutwards(int design)
    {
        CarDesign car = CarDesigns.All[design];
        Mesh body = CarBodyBuilder.BuildBody("Body", car);
        var middle = new Vec3(0f, car.Height * 0.45f, 0f);
        int inward = 0, faces = 0;
        for (int slot = 0; slot < body.SubMeshCount; slot++)
        {
            // Boxes inside or on top of the body (interior, callipers, the wing) face out of themselves, not out of the car.
            if (slot is CarBodyBuilder.InteriorSlot or CarBodyBuilder.CalliperSlot or CarBodyBuilder.TrimSlot) continue;
            SubMeshRange range = body.GetSubMesh(slot);
            for (int t = range.start; t < range.start + range.count; t += 3)
            {
                Vec3 a = body.vertices[body.triangles[t]], b = body.vertices[body.triangles[t + 1]], c = body.vertices[body.triangles[t + 2]];
                Vec3 normal = Vec3.Cross(b - a, c - a);
                Vec3 centre = (a + b + c) / 3f;
                faces++;
                if (Vec3.Dot(normal, centre - middle) < 0f) inward++;
            }
        }
        Assert.True(faces > 50);
        Assert.True(inward == 0, $"{inward} of {faces} faces of {car.Model} look inwards");
    }

    [Fact]
    public void TheBrakeLightsSitWhereTheBrakeLightLooks()
    {
        Mesh body = CarBodyBuilder.BuildBody("Body", CarDesigns.All[0]);
        Assert.Equal(CarBodyBuilder.BodySlotCount, body.SubMeshCount);
        Assert.Equal(CarBodyBuilder.BrakeLightSlot, new KW_BrakeLight().materialIndex);
        Assert.True(body.GetSubMesh(CarBodyBuilder.BrakeLightSlot).count > 0);
    }
}
