using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.Cars;

/// <summary>The materials a car template is dressed in: its paintable ones, and the neon colour of its under-glow.</summary>
public sealed record CarLook(Material Body, Material Glass, Material Brake, Material Rim, Rgba Neon);

/// <summary>The unpaintable materials every car shares: rubber, trim, chrome, lamps, interior.</summary>
public static class CarMaterials
{
    public static readonly Material Trim = new("Car Trim") { color = new Rgba(0.06f, 0.06f, 0.07f), specular = 0.3f };
    public static readonly Material Chrome = new("Car Chrome") { color = new Rgba(0.8f, 0.82f, 0.85f), specular = 1f };
    public static readonly Material Headlight = Lamp("Car Headlight", new Rgba(1f, 0.97f, 0.85f));
    public static readonly Material Interior = new("Car Interior") { color = new Rgba(0.16f, 0.15f, 0.15f), specular = 0f };
    public static readonly Material Grille = new("Car Grille") { color = new Rgba(0.04f, 0.04f, 0.05f), specular = 0.2f };
    public static readonly Material Underside = new("Car Underside") { color = new Rgba(0.05f, 0.05f, 0.05f), specular = 0f };
    /// <summary>The tail lamps, glowing as running lights until the brake-light component brightens them.</summary>
    public static readonly Material BrakeLight = Lamp("Car Brake Light", new Rgba(0.45f, 0.03f, 0.02f));
    public static readonly Material Tyre = new("Car Tyre") { color = new Rgba(0.07f, 0.07f, 0.07f), specular = 0.05f };
    public static readonly Material SkidMark = new("Skid Mark") { color = new Rgba(0.05f, 0.05f, 0.05f, 0.7f), surface = SurfaceKind.Transparent };

    /// <summary>
    /// The one colour serves as both surface and emission, so its brightness also sets the glow:
    /// the brake light's 0.35 red shines far more faintly than the headlight's 1.0.
    /// </summary>
    private static Material Lamp(string name, Rgba colour)
    {
        var lamp = new Material(name) { color = colour, emissionColor = colour, specular = 0.6f };
        lamp.EnableKeyword(Material.EmissionKeyword);
        return lamp;
    }

    /// <summary>The body renderer's materials, one per body mesh slot, the brake lights where the brake-light component looks.</summary>
    public static Material?[] BodySlots(CarLook look)
    {
        // Each call returns a new array, though its entries are shared materials. A slot added to
        // CarBodyBuilder stays null until it is assigned here. The rim is absent because wheels
        // have renderers of their own.
        var slots = new Material?[CarBodyBuilder.BodySlotCount];
        slots[CarBodyBuilder.PaintSlot] = look.Body;
        slots[CarBodyBuilder.GlassSlot] = look.Glass;
        slots[CarBodyBuilder.TrimSlot] = Trim;
        slots[CarBodyBuilder.ChromeSlot] = Chrome;
        slots[CarBodyBuilder.HeadlightSlot] = Headlight;
        slots[CarBodyBuilder.InteriorSlot] = Interior;
        slots[CarBodyBuilder.GrilleSlot] = Grille;
        slots[CarBodyBuilder.UndersideSlot] = Underside;
        slots[CarBodyBuilder.BrakeLightSlot] = BrakeLight;
        slots[CarBodyBuilder.CalliperSlot] = look.Brake;
        return slots;
    }
}
