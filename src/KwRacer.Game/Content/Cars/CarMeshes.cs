using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// The meshes of each car model, made the first time a template or a showroom model asks and shared by every car
/// of that model after, so a grid of twelve and every visit to the garage build each body once.
/// </summary>
public static class CarMeshes
{
    public static Mesh Body(CarDesign design) => Shared($"{design.Model} Body", () => CarBodyBuilder.BuildBody($"{design.Model} Body", design));

    public static Mesh FarBody(CarDesign design) => Shared($"{design.Model} Far Body", () => CarBodyBuilder.BuildFarBody($"{design.Model} Far Body", design));

    /// <summary>The wheel with its rim facing +x (<paramref name="outward"/> 1, the right side) or −x (−1).</summary>
    public static Mesh Wheel(CarDesign design, float outward)
    {
        string name = $"{design.Model} Wheel {(outward > 0f ? "Right" : "Left")}";
        return Shared(name, () => CarBodyBuilder.BuildWheel(name, design, outward));
    }

    private static Mesh Shared(string name, Func<Mesh> make)
    {
        if (!ResourceCatalog.Contains(typeof(Mesh), name)) ResourceCatalog.Register(name, make);
        return ResourceCatalog.Get<Mesh>(name);
    }
}
