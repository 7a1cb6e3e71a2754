using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Testing.Demo;

namespace KwRacer.Desktop.Tests;

/// <summary>The sun's shadow map: a tall box lit from one side darkens the ground on the other, at the levels that draw one.</summary>
[Collection(WindowCollection.Name)]
public class ShadowMapRenderingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-shadow-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The ground's brightness beside the box, on the side away from the sun and on the side towards it.</summary>
    private (float awayFromSun, float towardsSun) GroundBesideTheBox(int level)
    {
        var runtime = new GameRuntime();
        runtime.Faults.Rethrow = true;
        runtime.Rendering.Quality.SetQualityLevel(level);
        runtime.Rendering.Settings.fog = false;
        SceneObject sun = runtime.CreateObject("Sun");
        // Sunlight travels towards +x and down at 45 degrees: the box's shadow falls on its +x side.
        sun.transform.Rotation = Quat.LookRotation(new Vec3(1f, -1f, 0f).Normalised);
        runtime.Rendering.Settings.sun = sun.AddComponent<Light>();

        SceneObject ground = runtime.CreateObject("Ground");
        ground.AddComponent<MeshFilter>().mesh = new ShapeBuilder().Grid(40f, 40f, 8, 0f, (_, _) => Rgba.white).ToMesh("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.sharedMaterial = new Material("Ground") { specular = 0f };
        groundRenderer.castShadows = false;
        groundRenderer.castsSunShadow = false;

        SceneObject box = runtime.CreateObject("Box");
        box.AddComponent<MeshFilter>().mesh = new ShapeBuilder().Box(new Vec3(0f, 3f, 0f), new Vec3(2f, 6f, 2f), Rgba.white).ToMesh("Box");
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.sharedMaterial = new Material("Box") { specular = 0f };
        // No soft blob: only the shadow map may darken the ground.
        boxRenderer.castShadows = false;

        // Straight down from 30 m: screen right is +x, screen up is +z.
        SceneObject eye = runtime.CreateObject("Camera");
        eye.transform.SetPositionAndRotation(new Vec3(0f, 30f, 0f), Quat.Euler(90f, 0f, 0f));
        eye.AddComponent<Camera>();

        DesktopRunReport report = DesktopHost.Run(runtime, new DesktopOptions
        {
            MaxFrames = 5,
            ScreenshotPath = Path.Combine(folder, $"level-{level}.png"),
            Audio = false,
            VSync = false,
        });
        var shot = new Screenshot(report.Screenshot!);
        // Strips 2 to 4 metres either side of the box's middle, a metre deep, in fractions of the picture.
        float pixelsPerMetre = shot.Height / 2f / (30f * MathF.Tan(30f * MathUtil.Deg2Rad));
        float across = pixelsPerMetre / shot.Width, down = pixelsPerMetre / shot.Height;
        Rgba away = shot.Average(0.5f + 2f * across, 0.5f - 0.5f * down, 0.5f + 4f * across, 0.5f + 0.5f * down);
        Rgba towards = shot.Average(0.5f - 4f * across, 0.5f - 0.5f * down, 0.5f - 2f * across, 0.5f + 0.5f * down);
        return (away.r + away.g + away.b, towards.r + towards.g + towards.b);
    }

    [DisplayFact]
    public void TheBoxShadowsTheGroundAwayFromTheSunOnlyWhereTheLevelDrawsAShadowMap()
    {
        Assert.Equal(0, QualitySettings.StandardLevels[0].shadowMapSize);
        Assert.True(QualitySettings.StandardLevels[1].shadowMapSize > 0);

        (float plainAway, float plainTowards) = GroundBesideTheBox(0);
        Assert.True(MathF.Abs(plainAway - plainTowards) < 0.05f * plainTowards, $"without a shadow map: {plainAway} against {plainTowards}");

        (float shadowed, float lit) = GroundBesideTheBox(1);
        Assert.True(shadowed < 0.8f * lit, $"with a shadow map the ground behind the box is {shadowed} against {lit} in the sun");
        Assert.True(MathF.Abs(lit - plainTowards) < 0.05f * plainTowards, $"the sunny side changed: {lit} against {plainTowards}");
    }
}
