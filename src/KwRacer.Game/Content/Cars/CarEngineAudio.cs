using KwRacer.Engine.Audio;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Resources;
using KwRacer.Game.Content.Sounds;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// Gives a car template its engine sound: a four-channel <see cref="KW_CarAudio"/> on the root with the
/// synthesized engine loops, and a gear-change source on a child object (the engine audio removes every
/// source on the root when the car leaves earshot, and the shift source must outlive that).
/// </summary>
public static class CarEngineAudio
{
    public const string LowAccel = "Engine Low Accel", LowDecel = "Engine Low Decel", HighAccel = "Engine High Accel",
        HighDecel = "Engine High Decel", GearShift = "Gear Shift", Skid = "Skid";

    public const string ShiftSoundName = "Gear Shift Sound";

    /// <summary>Registers the engine loops, the gear-change clip and the tyre squeal, each made once and shared by every car.</summary>
    public static void RegisterClips()
    {
        ResourceCatalog.Register(LowAccel, EngineSounds.LowAccel);
        ResourceCatalog.Register(LowDecel, EngineSounds.LowDecel);
        ResourceCatalog.Register(HighAccel, EngineSounds.HighAccel);
        ResourceCatalog.Register(HighDecel, EngineSounds.HighDecel);
        ResourceCatalog.Register(GearShift, EngineSounds.GearShift);
        ResourceCatalog.Register(Skid, EngineSounds.Skid);
    }

    public static KW_CarAudio Attach(SceneObject carRoot)
    {
        KW_CarAudio audio = carRoot.AddComponent<KW_CarAudio>();
        audio.lowAccelClip = ResourceCatalog.Get<AudioClip>(LowAccel);
        audio.lowDecelClip = ResourceCatalog.Get<AudioClip>(LowDecel);
        audio.highAccelClip = ResourceCatalog.Get<AudioClip>(HighAccel);
        audio.highDecelClip = ResourceCatalog.Get<AudioClip>(HighDecel);

        var shift = new SceneObject(ShiftSoundName);
        shift.transform.SetParent(carRoot.transform, worldPositionStays: false);
        AudioSource source = shift.AddComponent<AudioSource>();
        source.clip = ResourceCatalog.Get<AudioClip>(GearShift);
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.minDistance = 5f;
        source.volume = 0.8f;
        audio.shiftSource = source;
        return audio;
    }
}
