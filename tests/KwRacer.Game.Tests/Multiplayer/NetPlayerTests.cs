/*
 * Runs the car's network component in one headless game with no connection started, so the car is
 * never a spawned network object. In both game modes the component must end up disabled, but only
 * the single-player scene has it clean up the lobby object, show the arrow and dim the neon first.
 * The paint test calls the renderer component directly. Each test makes the runtime current, sets
 * the stored game mode where it matters, and only then instantiates the car and steps the host, so
 * the components run before the assertions.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Multiplayer;

/// <summary>A player's car outside a network game, and the painting of one renderer, in one headless game.</summary>
public sealed class NetPlayerTests : ProfileFixture
{
    private readonly HeadlessHost host = TestHosts.Headless();

    private SceneObject Car() => host.Runtime.Instantiate(ResourceCatalog.Get<SpawnTemplate>("Car 0").Root);

    [Fact]
    public void In_a_single_player_scene_the_car_removes_a_leftover_lobby_shows_its_neon_at_alpha_a_tenth_and_retires()
    {
        host.Runtime.MakeCurrent();
        KWS_ProfileStore.SetGameMode(GameModes.SinglePlayer);
        SceneObject leftover = host.Runtime.CreateObject(KW_NetworkManagerHUD.ObjectName);
        SceneObject car = Car();
        KW_NetPlayer net = car.GetComponent<KW_NetPlayer>()!;
        // Full alpha and three different channels make the check below telling: the 0.1 can only
        // come from the component, and a swapped or lost channel would show.
        net.neonGlow!.startColor = new Rgba(0.2f, 0.4f, 0.6f, 1f);
        var arrow = host.Runtime.CreateObject("Arrow");
        // Switched off beforehand, so finding it active afterwards proves the component turned it
        // on.
        arrow.SetActive(false);
        net.waypointArrow = arrow;
        host.Step(2);
        Assert.True(leftover.IsDestroyed);
        Assert.True(arrow.ActiveSelf);
        Assert.False(net.Enabled);
        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 0.1f), net.carNeonColor);
        Assert.Equal(net.carNeonColor, net.neonGlow.startColor);
        Assert.False(car.GetComponent<KW_CarUserControl>()!.Enabled);
        Assert.Equal("Car 0(Clone)", car.name);
    }

    [Fact]
    public void A_car_that_is_no_network_object_is_left_alone_in_a_network_game_mode()
    {
        host.Runtime.MakeCurrent();
        KWS_ProfileStore.SetGameMode(GameModes.Multiplayer);
        SceneObject car = Car();
        host.Step(2);
        Assert.False(car.GetComponent<KW_NetPlayer>()!.Enabled);
        Assert.True(car.GetComponent<KW_CarController>()!.Enabled);
        Assert.All(car.GetComponentsInChildren<Camera>(includeInactive: true), c => Assert.True(c.Enabled));
    }

    [Fact]
    public void Only_slots_tagged_exactly_are_painted_and_only_on_this_renderers_own_materials()
    {
        host.Runtime.MakeCurrent();
        SceneObject car = Car();
        KW_NetPlayer net = car.GetComponent<KW_NetPlayer>()!;
        var shared = new[] { new Material("a"), new Material("b"), new Material("c"), new Material("d") };
        SceneObject part = host.Runtime.CreateObject("Part");
        part.transform.SetParent(car.transform);
        part.AddComponent<MeshRenderer>().sharedMaterials = shared.ToArray<Material?>();
        var paint = part.AddComponent<KW_NetworkMaterials>();
        // One tag per material slot, by index. The first and last match neither tag exactly, so
        // slots 0 and 3 must stay white while slot 1 takes the body colour and slot 2 the rim
        // colour.
        paint.playerConfigurable = ["carbody", KW_NetworkMaterials.BodyTag, KW_NetworkMaterials.RimTag, "TRIM"];
        host.Step();
        net.carBodyColor = new Rgba(1f, 0f, 0f);
        net.carRimColor = new Rgba(0f, 0f, 1f);
        paint.UpdateMaterialColors();
        Material?[] own = part.GetComponent<MeshRenderer>()!.sharedMaterials;
        Assert.Equal(Rgba.white, own[0]!.color);
        Assert.Equal(new Rgba(1f, 0f, 0f), own[1]!.color);
        Assert.Equal(new Rgba(0f, 0f, 1f), own[2]!.color);
        Assert.Equal(Rgba.white, own[3]!.color);
        // The shared materials must stay white, because painting them would recolour every other
        // renderer that uses them.
        Assert.All(shared, m => Assert.Equal(Rgba.white, m.color));
    }
}
