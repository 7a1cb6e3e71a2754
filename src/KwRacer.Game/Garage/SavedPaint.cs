using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>
/// A car's saved paint: read from the profile into the colour catalogue (the car catalogue's defaults where
/// nothing is saved), and put on the car's shared materials and neon emitters, where every model of the
/// car shows it.
/// </summary>
public static class SavedPaint
{
    private static PlayableVehicles Cars => KWS_ProfileStore.playableVehicles!;
    private static ProfileColorData Colors => KWS_ProfileStore.profileColorData!;

    /// <summary>Reads car i's five colour groups, component by component in the order red, blue, green (then alpha for glass).</summary>
    public static void Load(int i)
    {
        PlayableVehicles cars = Cars;
        ProfileColorData colors = Colors;
        Rgba body = cars.defaultBodyColors[i], neon = cars.defaultNeonColors[i], brake = cars.defaultBrakeColors[i];
        Rgba rim = cars.defaultRimColors[i], glass = cars.defaultGlassColors[i];
        colors.redValues[i] = KWS_ProfileStore.GetVehicleBodyColor("Red", i, body.r);
        colors.blueValues[i] = KWS_ProfileStore.GetVehicleBodyColor("Blue", i, body.b);
        colors.greenValues[i] = KWS_ProfileStore.GetVehicleBodyColor("Green", i, body.g);
        colors.redGlowValues[i] = KWS_ProfileStore.GetVehicleNeonLightColor("Red", i, neon.r);
        colors.blueGlowValues[i] = KWS_ProfileStore.GetVehicleNeonLightColor("Blue", i, neon.b);
        colors.greenGlowValues[i] = KWS_ProfileStore.GetVehicleNeonLightColor("Green", i, neon.g);
        colors.redBrakeValues[i] = KWS_ProfileStore.GetVehicleBrakeColor("Red", i, brake.r);
        colors.blueBrakeValues[i] = KWS_ProfileStore.GetVehicleBrakeColor("Blue", i, brake.b);
        colors.greenBrakeValues[i] = KWS_ProfileStore.GetVehicleBrakeColor("Green", i, brake.g);
        colors.redRimValues[i] = KWS_ProfileStore.GetVehicleRimColor("Red", i, rim.r);
        colors.blueRimValues[i] = KWS_ProfileStore.GetVehicleRimColor("Blue", i, rim.b);
        colors.greenRimValues[i] = KWS_ProfileStore.GetVehicleRimColor("Green", i, rim.g);
        colors.redGlassValues[i] = KWS_ProfileStore.GetVehicleGlassColor("Red", i, glass.r);
        colors.blueGlassValues[i] = KWS_ProfileStore.GetVehicleGlassColor("Blue", i, glass.b);
        colors.greenGlassValues[i] = KWS_ProfileStore.GetVehicleGlassColor("Green", i, glass.g);
        colors.alphaGlassValues[i] = KWS_ProfileStore.GetVehicleGlassColor("Alpha", i, glass.a);
    }

    /// <summary>
    /// Puts car i's loaded colours on its materials and its neon emitters, each passing through the scratch
    /// colour; the showroom emitter restarts so its particles take the new colour.
    /// </summary>
    public static void Apply(int i, float carAlpha, ParticleEmitter? showroomGlow, ref Rgba scratch)
    {
        PlayableVehicles cars = Cars;
        ProfileColorData c = Colors;
        scratch = new Rgba(c.redValues[i], c.greenValues[i], c.blueValues[i], carAlpha);
        cars.carMaterial[i].color = scratch;
        scratch = Neon(i);
        cars.carGlowLight[i].startColor = scratch;
        if (showroomGlow is not null) showroomGlow.startColor = scratch;
        scratch = new Rgba(c.redBrakeValues[i], c.greenBrakeValues[i], c.blueBrakeValues[i], carAlpha);
        cars.brakeMaterial[i].color = scratch;
        scratch = new Rgba(c.redRimValues[i], c.greenRimValues[i], c.blueRimValues[i], carAlpha);
        cars.rimMaterial[i].color = scratch;
        scratch = new Rgba(c.redGlassValues[i], c.greenGlassValues[i], c.blueGlassValues[i], c.alphaGlassValues[i]);
        cars.glassMaterial[i].color = scratch;
        if (showroomGlow is null) return;
        showroomGlow.sceneObject.SetActive(false);
        showroomGlow.sceneObject.SetActive(true);
    }

    /// <summary>Car i's loaded neon colour, at the faint alpha the under-glow is drawn with.</summary>
    public static Rgba Neon(int i)
    {
        ProfileColorData c = Colors;
        return new Rgba(c.redGlowValues[i], c.greenGlowValues[i], c.blueGlowValues[i], 0.1f);
    }
}
