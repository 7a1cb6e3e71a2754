using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// The meshes of each car model, in the resource catalogue: built the first time a car of that model asks for
/// them and shared by every car, template and showroom model of it after.
/// </summary>
public static class CarMeshes
{
    public static void Register()
    {
        foreach (CarDesign design in CarDesigns.All)
        {
            ResourceCatalog.Register(BodyName(design), () => CarBodyBuilder.BuildBody(BodyName(design), design));
            ResourceCatalog.Register(FarBodyName(design), () => CarBodyBuilder.BuildFarBody(FarBodyName(design), design));
            foreach (float outward in new[] { -1f, 1f })
                ResourceCatalog.Register(WheelName(design, outward), () => CarBodyBuilder.BuildWheel(WheelName(design, outward), design, outward));
        }
    }

    public static Mesh Body(CarDesign design) => ResourceCatalog.Get<Mesh>(BodyName(design));
    public static Mesh FarBody(CarDesign design) => ResourceCatalog.Get<Mesh>(FarBodyName(design));

    /// <summary>The wheel whose rim faces +x (<paramref name="outward"/> 1, the right side) or −x (−1).</summary>
    public static Mesh Wheel(CarDesign design, float outward) => ResourceCatalog.Get<Mesh>(WheelName(design, outward));

    private static string BodyName(CarDesign design) => $"{design.Model} Body Mesh";
    private static string FarBodyName(CarDesign design) => $"{design.Model} Far Body Mesh";
    private static string WheelName(CarDesign design, float outward) => $"{design.Model} {(outward > 0f ? "Right" : "Left")} Wheel Mesh";
}
