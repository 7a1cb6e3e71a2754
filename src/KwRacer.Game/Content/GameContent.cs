/*
 * Fills the resource catalogue with named factories, so that later code can ask for a car,
 * material, sound or race picture by name alone. RegisterResources is the entry point and hands
 * cars and sounds to private helpers. The names are the contract: a car's template factory fetches
 * its materials under names built from the same prefix they are registered with. The factories run
 * later than the registrations, which is why a template may be registered before the materials it
 * needs.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.Hud;
using KwRacer.Game.Content.Images;
using KwRacer.Game.Content.Sounds;

namespace KwRacer.Game.Content;

/// <summary>
/// Registers the resources the data assets name (car templates, materials, emitters, previews, sounds)
/// with the engine's resource catalogue. Each is made the first time something asks for it.
/// </summary>
public static class GameContent
{
    /// <summary>
    /// Opponents are numbered from 0, so the registered templates run from "Opponent Car 0" to
    /// "Opponent Car 10".
    /// </summary>
    public const int OpponentCount = 11;

    /// <summary>Registers every resource of the game; safe to call more than once.</summary>
    public static void RegisterResources()
    {
        // The layers get their names before anything that could build scene objects is registered.
        GameLayers.Define();
        CarMeshes.Register();
        for (int car = 0; car < CarDesigns.All.Length; car++) RegisterPlayerCar(car);
        for (int opponent = 0; opponent < OpponentCount; opponent++) RegisterOpponentCar(opponent);
        for (int race = 0; race < CircuitDesigns.All.Count; race++)
        {
            // The name and the design are locals of the loop body because the factory below runs
            // later. Had it captured the loop variable, every preview would read the value left
            // after the loop, which is one past the last circuit.
            string preview = $"Race {race} Preview";
            CircuitDesign design = CircuitDesigns.All[race];
            ResourceCatalog.Register(preview, () => RacePreviews.Paint(preview, design));
        }
        RegisterSounds();
        ResourceCatalog.Register(TouchRig.TemplateName, new SpawnTemplate(TouchRig.TemplateName, TouchRig.Build));
        WaypointGate.RegisterTemplate();
    }

    /// <summary>
    /// Registers one car's template, its neon emitter and its four materials, all under the prefix
    /// "Car N". Renaming a suffix here means renaming it in LookOf too.
    /// </summary>
    private static void RegisterPlayerCar(int car)
    {
        string template = $"Car {car}";
        CarDesign design = CarDesigns.All[car];
        // The template's glow starts white: the car's catalogue or saved neon colour is painted on when it is driven.
        var spawn = new SpawnTemplate(template, () => CarTemplates.Build(template, design, LookOf(template, Rgba.white), playerCar: true));
        ResourceCatalog.Register(template, spawn);
        // The glow is looked up in the same SpawnTemplate that is registered above, so whoever
        // colours this emitter changes the template's own emitter and not a separate one.
        ResourceCatalog.Register($"{template} Neon Glow", () => NeonGlowOf(spawn));
        ResourceCatalog.Register($"{template} Body", () => new Material($"{template} Body") { specular = 0.8f });
        ResourceCatalog.Register($"{template} Brake", () => new Material($"{template} Brake") { specular = 0.4f });
        ResourceCatalog.Register($"{template} Rim", () => new Material($"{template} Rim") { specular = 0.9f });
        ResourceCatalog.Register($"{template} Glass", () => new Material($"{template} Glass") { specular = 1f, surface = SurfaceKind.Transparent });
    }

    /// <summary>
    /// Unlike a player's car, an opponent gets only a body and a glass material of its own, and no
    /// catalogue entry for its glow.
    /// </summary>
    private static void RegisterOpponentCar(int opponent)
    {
        string template = $"Opponent Car {opponent}";
        CarDesign design = CarDesigns.ForOpponent(opponent);
        ResourceCatalog.Register(template, new SpawnTemplate(template, () => CarTemplates.Build(template, design, OpponentLookOf(template, opponent), playerCar: false)));
        // The opponent catalogue paints these in its colours when it loads.
        ResourceCatalog.Register($"{template} Body", () => new Material($"{template} Body") { specular = 0.8f });
        ResourceCatalog.Register($"{template} Glass", () => new Material($"{template} Glass") { specular = 1f, surface = SurfaceKind.Transparent });
    }

    private static readonly Rgba OpponentNeon = new(0.1f, 0.6f, 1f);
    /// <summary>
    /// Brakes and rims are one material each for all opponents, so a change of colour on either
    /// shows on every opponent's car.
    /// </summary>
    private static readonly Material opponentBrakes = new("Opponent Brake") { color = new Rgba(0.75f, 0.1f, 0.08f), specular = 0.4f };
    private static readonly Material opponentRims = new("Opponent Rim") { color = new Rgba(0.7f, 0.72f, 0.75f), specular = 0.9f };

    /// <summary>
    /// Called from inside the template's factory, not at registration, because the four materials
    /// are registered only after the template.
    /// </summary>
    private static CarLook LookOf(string template, Rgba neon) => new(
        ResourceCatalog.Get<Material>($"{template} Body"), ResourceCatalog.Get<Material>($"{template} Glass"),
        ResourceCatalog.Get<Material>($"{template} Brake"), ResourceCatalog.Get<Material>($"{template} Rim"), neon);

    private static CarLook OpponentLookOf(string template, int opponent) => new(
        ResourceCatalog.Get<Material>($"{template} Body"), ResourceCatalog.Get<Material>($"{template} Glass"),
        opponentBrakes, opponentRims, OpponentNeon);

    /// <summary>
    /// Fails with an exception naming the template when either the glow child or its emitter is
    /// missing, instead of handing a null on to the catalogue.
    /// </summary>
    private static ParticleEmitter NeonGlowOf(SpawnTemplate spawn) =>
        spawn.Root.transform.Find(CarTemplates.NeonGlowName)?.sceneObject.GetComponent<ParticleEmitter>()
        ?? throw new InvalidOperationException($"The car template {spawn.name} has no {CarTemplates.NeonGlowName} emitter.");

    private static void RegisterSounds()
    {
        // The two menu chimes share the starting value 660 and part from there: selecting goes up
        // to 990, going back goes down to 440.
        ResourceCatalog.Register("Menu Select", () => SoundSynth.Chime("Menu Select", 660f, 990f));
        ResourceCatalog.Register("Menu Back", () => SoundSynth.Chime("Menu Back", 660f, 440f));
        ResourceCatalog.Register("Music - Sunset Drive", () => SoundSynth.MusicLoop("Music - Sunset Drive", 112f, new[] { 0, 8, 3, 10 }, 8, 11));
        ResourceCatalog.Register("Music - Night Circuit", () => SoundSynth.MusicLoop("Music - Night Circuit", 124f, new[] { 5, 5, 1, 3 }, 8, 23));
        ResourceCatalog.Register("Music - Open Road", () => SoundSynth.MusicLoop("Music - Open Road", 100f, new[] { 7, 3, 10, 5 }, 8, 37));
        CarEngineAudio.RegisterClips();
        OneShotSounds.Register();
    }
}
