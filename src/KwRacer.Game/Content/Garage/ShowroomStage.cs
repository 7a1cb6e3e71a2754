using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Content.Geometry;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Content.Garage;

/// <summary>
/// The studio the garage and the title screen show their cars in: a dark polished floor, a lit turntable
/// ringed with an amber light strip, a crescent of light panels behind it and a warm key light from above,
/// and the showroom models of the cars, built from the same designs and the same shared materials as the
/// cars that race, so their paint is the saved paint.
/// </summary>
public static class ShowroomStage
{
    public const string TurntableName = "Turntable";
    public const float TurntableRadius = 4.2f;

    private const int FloorSlot = 0, TableSlot = 1, RimSlot = 2, LampSlot = 3, SlotCount = 4;

    private static readonly Material floor = new("Studio Floor") { color = new Rgba(0.11f, 0.115f, 0.13f), specular = 0.55f };
    private static readonly Material table = new("Turntable Top") { color = new Rgba(0.26f, 0.27f, 0.3f), specular = 0.7f };
    private static readonly Material rim = Glowing("Turntable Light", new Rgba(0.85f, 0.45f, 0.08f));
    private static readonly Material lamp = Glowing("Studio Panel", new Rgba(0.42f, 0.46f, 0.6f));

    private static Material Glowing(string name, Rgba colour)
    {
        var material = new Material(name) { color = colour, emissionColor = colour, specular = 0f };
        material.EnableKeyword(Material.EmissionKeyword);
        return material;
    }

    /// <summary>Builds the studio and returns the turntable, the point the camera orbits.</summary>
    public static Transform Build(GameRuntime runtime)
    {
        RenderSettings settings = runtime.Rendering.Settings;
        settings.ambientLight = new Rgba(0.42f, 0.44f, 0.52f);
        settings.ambientGroundColor = new Rgba(0.16f, 0.15f, 0.16f);
        settings.fog = true;
        settings.fogMode = FogMode.ExponentialSquared;
        settings.fogColor = new Rgba(0.035f, 0.04f, 0.06f);
        settings.fogDensity = 0.028f;
        settings.skyTopColor = settings.skyHorizonColor = settings.skyGroundColor = settings.fogColor;
        settings.shadowStrength = 0.75f;

        SceneObject sun = runtime.CreateObject("Key Light");
        sun.transform.Rotation = Quat.Euler(58f, 35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.color = new Rgba(1f, 0.95f, 0.88f);
        light.intensity = 1.1f;
        settings.sun = light;

        SceneObject studio = runtime.CreateObject("Studio");
        studio.AddComponent<MeshFilter>().mesh = StudioMesh();
        var renderer = studio.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = new Material?[] { floor, table, rim, lamp };
        renderer.castShadows = false;

        SceneObject turntable = runtime.CreateObject(TurntableName);
        turntable.transform.Position = new Vec3(0f, 0.12f, 0f);
        return turntable.transform;
    }

    private static Mesh StudioMesh()
    {
        var builder = new FacetedMeshBuilder();
        builder.Box(FloorSlot, new Vec3(0f, -0.05f, 0f), new Vec3(120f, 0.1f, 120f));
        builder.Cylinder(TableSlot, TableSlot, new Vec3(0f, 0.06f, 0f), Vec3.up, TurntableRadius, 0.06f, 64);
        builder.Cylinder(RimSlot, RimSlot, new Vec3(0f, 0.02f, 0f), Vec3.up, TurntableRadius + 0.18f, 0.02f, 64);
        // Tall light panels in a ring round the turntable, like a photo studio, so every view has some behind the car.
        const int panels = 14;
        for (int i = 0; i < panels; i++)
        {
            float angle = MathF.Tau * i / panels;
            var at = new Vec3(MathF.Sin(angle) * 24f, 4f, MathF.Cos(angle) * 24f);
            builder.Box(LampSlot, at, new Vec3(0.35f, 7f, 0.35f));
        }
        builder.Box(LampSlot, new Vec3(0f, 9f, 0f), new Vec3(9f, 0.15f, 0.5f));
        return builder.Build("Studio", SlotCount);
    }

    /// <summary>The showroom model of car i on the turntable, inactive, with its neon under-glow emitter.</summary>
    public static (SceneObject model, ParticleEmitter glow) CarModel(GameRuntime runtime, Transform turntable, int i)
    {
        PlayableVehicles cars = KWS_ProfileStore.playableVehicles!;
        CarDesign design = CarDesigns.All[i];
        var look = new CarLook(cars.carMaterial[i], cars.glassMaterial[i], cars.brakeMaterial[i], cars.rimMaterial[i], cars.defaultNeonColors[i]);
        var model = new SceneObject($"Showroom Car {i}");

        SceneObject body = Child(model, CarTemplates.BodyName, Vec3.zero);
        body.AddComponent<MeshFilter>().mesh = CarMeshes.Body(design);
        body.AddComponent<MeshRenderer>().sharedMaterials = CarMaterials.BodySlots(look);

        var (halfTrack, frontAxle, rearAxle) = CarBodyBuilder.WheelLayout(design);
        Vec3[] mounts = { new(-halfTrack, 0f, frontAxle), new(halfTrack, 0f, frontAxle), new(-halfTrack, 0f, rearAxle), new(halfTrack, 0f, rearAxle) };
        for (int w = 0; w < 4; w++)
        {
            SceneObject wheel = Child(model, CarTemplates.WheelNames[w], mounts[w] + new Vec3(0f, design.WheelRadius, 0f));
            wheel.AddComponent<MeshFilter>().mesh = CarMeshes.Wheel(design, mounts[w].x > 0f ? 1f : -1f);
            var wheelRenderer = wheel.AddComponent<MeshRenderer>();
            wheelRenderer.sharedMaterials = new Material?[] { CarMaterials.Tyre, look.Rim };
            wheelRenderer.castShadows = false;
        }

        SceneObject glowObject = Child(model, CarTemplates.NeonGlowName, new Vec3(0f, 0.05f, 0f));
        var glow = glowObject.AddComponent<ParticleEmitter>();
        glow.startColor = look.Neon with { a = 0.1f };
        glow.startSize = design.Width * 1.3f;
        glow.startLifetime = 0.4f;
        glow.startSpeed = 0.25f;
        glow.emissionRate = 60f;
        glow.spreadAngle = 85f;
        glow.sizeOverLifetime = 1.3f;
        glow.additive = true;

        model.SetActive(false);
        runtime.Add(model, turntable.sceneObject);
        return (model, glow);
    }

    private static SceneObject Child(SceneObject parent, string name, Vec3 localPosition)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.LocalPosition = localPosition;
        return child;
    }
}
