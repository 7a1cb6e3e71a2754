/*
 * Reads a car's colours from the profile store one component at a time, passing the catalogue
 * default as the fallback, and writes them into the catalogue's own materials and glow. No result
 * is kept here, so Apply must run again before a later change to the saved colours shows.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// Paints a car's catalogue materials and glow with its saved colours, each component falling back to the
/// car's catalogue default until the player has paid for a change.
/// </summary>
public static class CarPaint
{
    public static void Apply(PlayableVehicles cars, int car)
    {
        // An index outside 0 to numberOfCars − 1 changes nothing. The arrays below are indexed
        // without another check, so each needs an entry for that car.
        if (car < 0 || car >= cars.numberOfCars) return;
        Rgba body = cars.defaultBodyColors[car], glass = cars.defaultGlassColors[car];
        Rgba brake = cars.defaultBrakeColors[car], rim = cars.defaultRimColors[car], neon = cars.defaultNeonColors[car];
        cars.carMaterial[car].color = new Rgba(
            KWS_ProfileStore.GetVehicleBodyColor("Red", car, body.r), KWS_ProfileStore.GetVehicleBodyColor("Green", car, body.g),
            KWS_ProfileStore.GetVehicleBodyColor("Blue", car, body.b), 1f);
        // Glass alone takes its alpha from the profile; body, brake and rim are written with alpha
        // 1, whatever their defaults hold.
        cars.glassMaterial[car].color = new Rgba(
            KWS_ProfileStore.GetVehicleGlassColor("Red", car, glass.r), KWS_ProfileStore.GetVehicleGlassColor("Green", car, glass.g),
            KWS_ProfileStore.GetVehicleGlassColor("Blue", car, glass.b), KWS_ProfileStore.GetVehicleGlassColor("Alpha", car, glass.a));
        cars.brakeMaterial[car].color = new Rgba(
            KWS_ProfileStore.GetVehicleBrakeColor("Red", car, brake.r), KWS_ProfileStore.GetVehicleBrakeColor("Green", car, brake.g),
            KWS_ProfileStore.GetVehicleBrakeColor("Blue", car, brake.b), 1f);
        cars.rimMaterial[car].color = new Rgba(
            KWS_ProfileStore.GetVehicleRimColor("Red", car, rim.r), KWS_ProfileStore.GetVehicleRimColor("Green", car, rim.g),
            KWS_ProfileStore.GetVehicleRimColor("Blue", car, rim.b), 1f);
        // The glow's alpha stays at 0.1, so neon.a is not used.
        cars.carGlowLight[car].startColor = new Rgba(
            KWS_ProfileStore.GetVehicleNeonLightColor("Red", car, neon.r), KWS_ProfileStore.GetVehicleNeonLightColor("Green", car, neon.g),
            KWS_ProfileStore.GetVehicleNeonLightColor("Blue", car, neon.b), 0.1f);
    }
}
