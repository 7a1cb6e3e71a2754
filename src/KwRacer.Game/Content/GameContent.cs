using KwRacer.Engine;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Content.Hud;
using KwRacer.Game.Content.Images;
using KwRacer.Game.Content.Sounds;
using KwRacer.Game.Scenes;

namespace KwRacer.Game.Content;

/// <summary>
/// Registers the resources the data assets name (car templates, materials, emitters, previews, sounds)
/// with the engine's resource catalogue. Each is made the first time something asks for it.
/// </summary>
public static class GameContent
{
    private static readonly Rgba[] playerNeon =
    {
        new(0.1f, 0.6f, 1f), new(1f, 0.2f, 0.8f), new(0.2f, 1f, 0.4f), new(1f, 0.3f, 0.1f), new(0.6f, 0.3f, 1f), new(0f, 1f, 0.9f),
    };

    public const int OpponentCount = 11;

    private static readonly RacePreviews.Palette[] previewPalettes =
    {
        new(new Rgba(0.35f, 0.6f, 0.9f), new Rgba(0.95f, 0.8f, 0.55f), new Rgba(0.85f, 0.65f, 0.4f), new Rgba(0.35f, 0.33f, 0.32f)),
        new(new Rgba(0.3f, 0.55f, 0.85f), new Rgba(0.75f, 0.85f, 0.9f), new Rgba(0.2f, 0.45f, 0.2f), new Rgba(0.3f, 0.3f, 0.32f)),
        new(new Rgba(0.2f, 0.5f, 0.9f), new Rgba(0.7f, 0.9f, 1f), new Rgba(0.85f, 0.8f, 0.6f), new Rgba(0.32f, 0.32f, 0.35f)),
        new(new Rgba(0.02f, 0.02f, 0.08f), new Rgba(0.25f, 0.1f, 0.35f), new Rgba(0.12f, 0.12f, 0.16f), new Rgba(0.2f, 0.2f, 0.24f)),
        new(new Rgba(0.55f, 0.7f, 0.9f), new Rgba(0.9f, 0.92f, 0.95f), new Rgba(0.92f, 0.94f, 0.97f), new Rgba(0.38f, 0.38f, 0.42f)),
        new(new Rgba(0.25f, 0.45f, 0.8f), new Rgba(0.8f, 0.7f, 0.75f), new Rgba(0.4f, 0.42f, 0.35f), new Rgba(0.3f, 0.3f, 0.3f)),
    };

    /// <summary>Registers every resource of the game; safe to call more than once.</summary>
    public static void RegisterResources()
    {
        GameLayers.Define();
        for (int car = 0; car < CarDesigns.All.Length; car++) RegisterPlayerCar(car);
        for (int opponent = 0; opponent < OpponentCount; opponent++) RegisterOpponentCar(opponent);
        for (int race = 0; race < previewPalettes.Length; race++)
        {
            RacePreviews.Palette palette = previewPalettes[race];
            ResourceCatalog.Register($"Race {race} Preview", () => RacePreviews.Paint($"Race {race} Preview", palette));
        }
        RegisterSounds();
        ResourceCatalog.Register(TouchRig.TemplateName, new SpawnTemplate(TouchRig.TemplateName, TouchRig.Build));
        SceneKit.RegisterWaypointTemplate();
    }

    private static void RegisterPlayerCar(int car)
    {
        string template = $"Car {car}";
        Rgba neon = playerNeon[car];
        CarDesign design = CarDesigns.All[car];
        var spawn = new SpawnTemplate(template, () => CarTemplates.Build(template, design, LookOf(template, neon), playerCar: true));
        ResourceCatalog.Register(template, spawn);
        ResourceCatalog.Register($"{template} Neon Glow", () => NeonGlowOf(spawn));
        ResourceCatalog.Register($"{template} Body", () => new Material($"{template} Body") { specular = 0.8f });
        ResourceCatalog.Register($"{template} Brake", () => new Material($"{template} Brake") { specular = 0.4f });
        ResourceCatalog.Register($"{template} Rim", () => new Material($"{template} Rim") { specular = 0.9f });
        ResourceCatalog.Register($"{template} Glass", () => new Material($"{template} Glass") { specular = 1f, surface = SurfaceKind.Transparent });
    }

    private static void RegisterOpponentCar(int opponent)
    {
        string template = $"Opponent Car {opponent}";
        CarDesign design = CarDesigns.ForOpponent(opponent);
        ResourceCatalog.Register(template, new SpawnTemplate(template, () => CarTemplates.Build(template, design, OpponentLookOf(template, opponent), playerCar: false)));
        Rgba paint = opponentPaint[opponent % opponentPaint.Length];
        ResourceCatalog.Register($"{template} Body", () => new Material($"{template} Body") { color = paint, specular = 0.8f });
        ResourceCatalog.Register($"{template} Glass", () => new Material($"{template} Glass") { color = OpponentGlass, specular = 1f, surface = SurfaceKind.Transparent });
    }

    private static readonly Rgba OpponentGlass = new(0.08f, 0.1f, 0.12f, 0.6f);
    private static readonly Material opponentBrakes = new("Opponent Brake") { color = new Rgba(0.75f, 0.1f, 0.08f), specular = 0.4f };
    private static readonly Material opponentRims = new("Opponent Rim") { color = new Rgba(0.7f, 0.72f, 0.75f), specular = 0.9f };

    /// <summary>The opponents' paint, authored here because the race dresses opponents as their templates are built.</summary>
    private static readonly Rgba[] opponentPaint =
    {
        new(0.9f, 0.2f, 0.1f), new(0.1f, 0.4f, 0.9f), new(0.95f, 0.8f, 0.1f), new(0.2f, 0.7f, 0.3f), new(0.6f, 0.2f, 0.7f),
        new(0.95f, 0.5f, 0.1f), new(0.85f, 0.85f, 0.9f), new(0.15f, 0.15f, 0.18f), new(0.1f, 0.7f, 0.8f), new(0.8f, 0.1f, 0.4f),
        new(0.5f, 0.35f, 0.2f),
    };

    private static CarLook LookOf(string template, Rgba neon) => new(
        ResourceCatalog.Get<Material>($"{template} Body"), ResourceCatalog.Get<Material>($"{template} Glass"),
        ResourceCatalog.Get<Material>($"{template} Brake"), ResourceCatalog.Get<Material>($"{template} Rim"), neon);

    private static CarLook OpponentLookOf(string template, int opponent) => new(
        ResourceCatalog.Get<Material>($"{template} Body"), ResourceCatalog.Get<Material>($"{template} Glass"),
        opponentBrakes, opponentRims, playerNeon[opponent % playerNeon.Length]);

    private static ParticleEmitter NeonGlowOf(SpawnTemplate spawn) =>
        spawn.Root.transform.Find(CarTemplates.NeonGlowName)?.sceneObject.GetComponent<ParticleEmitter>()
        ?? throw new InvalidOperationException($"The car template {spawn.name} has no {CarTemplates.NeonGlowName} emitter.");

    private static void RegisterSounds()
    {
        ResourceCatalog.Register("Menu Select", () => SoundSynth.Chime("Menu Select", 660f, 990f));
        ResourceCatalog.Register("Menu Back", () => SoundSynth.Chime("Menu Back", 660f, 440f));
        ResourceCatalog.Register("Music - Sunset Drive", () => SoundSynth.MusicLoop("Music - Sunset Drive", 112f, new[] { 0, 8, 3, 10 }, 8, 11));
        ResourceCatalog.Register("Music - Night Circuit", () => SoundSynth.MusicLoop("Music - Night Circuit", 124f, new[] { 5, 5, 1, 3 }, 8, 23));
        ResourceCatalog.Register("Music - Open Road", () => SoundSynth.MusicLoop("Music - Open Road", 100f, new[] { 7, 3, 10, 5 }, 8, 37));
        CarEngineAudio.RegisterClips();
        OneShotSounds.Register();
    }
}
