/*
 * Checks how networked cars look and behave on every peer, with three full games running in one
 * process. PlayTogether does the shared work: it stores paints, seats the players in a fixed
 * order, starts the game and steps until SetUp holds everywhere. The tests then compare each
 * game's copies of the cars with Table or with the owner's copy. A test that needs the time before
 * set-up passes a callback, which looks at the games between rounds.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Content;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;

using static KwRacer.Game.Tests.Multiplayer.LobbyPlayer;

namespace KwRacer.Game.Tests.Multiplayer;

/// <summary>A host and two joiners in one map, three games in one process over loopback: each car as every peer shows it.</summary>
public sealed class NetCarTests : ProfileFixture
{
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-netcars-").FullName;
    private readonly List<LobbyPlayer> players = new();

    /// <summary>
    /// The index is the lobby slot, so the order must match the order of joining. Cars and colours
    /// all differ, so a car given to the wrong slot shows up in the comparison.
    /// </summary>
    private static readonly (string Name, int Car, Rgba Body)[] Table =
    {
        ("host", 0, new Rgba(0.9f, 0.1f, 0.1f)), ("first", 3, new Rgba(0.1f, 0.8f, 0.2f)), ("second", 5, new Rgba(0.2f, 0.2f, 0.9f)),
    };

    public override void Dispose()
    {
        foreach (LobbyPlayer player in players) player.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A car counts as set up once its KW_NetPlayer has switched itself off. The count of 3 is
    /// needed too, since All is true for an empty list.
    /// </summary>
    private static bool SetUp(LobbyPlayer game) =>
        game.Scene == "M0Circuit Hills" && game.Cars().Count == 3 && game.Cars().All(c => !c.GetComponent<KW_NetPlayer>()!.Enabled);

    /// <summary>Brings the three games to the map with every car set up; <paramref name="eachRound"/> looks at them between rounds on the way.</summary>
    private LobbyPlayer[] PlayTogether(Action<LobbyPlayer[]>? eachRound = null)
    {
        foreach ((string name, int car, Rgba body) in Table)
        {
            var game = new LobbyPlayer(folder, name, car);
            players.Add(game);
            // The paint goes into each game's own profile before anyone connects. Do is needed
            // because the profile store is static and works on the current game.
            game.Do(() =>
            {
                KWS_ProfileStore.SetVehicleBodyColor("Red", car, body.r);
                KWS_ProfileStore.SetVehicleBodyColor("Green", car, body.g);
                KWS_ProfileStore.SetVehicleBodyColor("Blue", car, body.b);
            });
        }
        LobbyPlayer host = players[0];
        // The joiners' car numbers arrive well within the wait however busy the machine.
        host.Lobby.recordCarDelay = 10f;
        host.Host_();
        Until(() => host.LobbyNames().Length == 1, host);
        LobbyPlayer[] all = players.ToArray();
        // One after the other: the table gives each slot its car, and two joiners at once take their slots in either order.
        players[1].Join(host.Port);
        // The first joiner must hold slot 1 on the host before the second one connects.
        Until(() => host.LobbyNames().Length == 2, all);
        players[2].Join(host.Port);
        Until(() => all.All(p => p.LobbyNames().Length == 3), all);
        // Starting earlier could leave a car out of the table or a joiner unready, so the start
        // waits for all three entries and both ready flags.
        Until(() => host.Lobby.currentPlayers.Count == 3 && host.Lobby.lobbySlots[1]!.readyToBegin && host.Lobby.lobbySlots[2]!.readyToBegin, all);
        host.Do(() => host.Runtime.Find(KW_NetworkLobbyPlayer.StartButtonName)!.GetComponent<Button>()!.Submit());
        // The callback sits inside the condition, so it runs before the first step, after every
        // round, and once more in the round where set-up is complete. A failed assertion in it
        // ends the wait at once.
        Until(() =>
        {
            eachRound?.Invoke(all);
            return all.All(SetUp);
        }, all);
        return all;
    }

    /// <summary>
    /// Returns the material object in the paint slot and not just its colour, so the caller can
    /// also check that no two cars share one.
    /// </summary>
    private static Material BodyPaint(NetworkIdentity car) =>
        car.transform.Find(CarTemplates.BodyName)!.sceneObject.GetComponent<MeshRenderer>()!.sharedMaterials[CarBodyBuilder.PaintSlot]!;

    [Fact]
    public void Every_peer_shows_each_car_named_under_its_lobby_player_in_its_owners_paint_with_control_only_on_the_owners_copy()
    {
        LobbyPlayer[] all = PlayTogether();
        foreach (LobbyPlayer game in all)
        {
            foreach (NetworkIdentity car in game.Cars())
            {
                KW_NetPlayer net = car.GetComponent<KW_NetPlayer>()!;
                // The car's slot is the key to all that follows: its name, its parent's name and
                // its row in Table. Slot 2, for instance, must be "Player Car 2" under "Player 2",
                // made from "Car 5".
                int slot = net.slot;
                string where = $"{game.Runtime.GetHashCode()}: {car.sceneObject.name}";
                Assert.Equal("Player Car " + slot, car.sceneObject.name);
                Assert.Equal(slot == 0 ? "Player 0 (HOST)" : "Player " + slot, car.transform.Parent!.sceneObject.name);
                Assert.Equal(Table[slot].Car, net.vehicleNumber);
                Assert.Equal(game.TemplateOf(car), "Car " + Table[slot].Car);
                Assert.True(Close(Table[slot].Body, BodyPaint(car).color), $"{where}: body {BodyPaint(car).color}");
                Assert.Equal(0.1f, net.carNeonColor.a);
                Assert.Equal(net.carNeonColor, net.neonGlow!.startColor);
                Assert.True(net.neonGlow.sceneObject.ActiveSelf);

                // Decides the expected values below. The owner's copy is moved by physics and the
                // player's input; on the other peers the body is kinematic, with controls and
                // cameras off.
                bool own = car.isLocalPlayer;
                var body = car.GetComponent<Rigidbody>()!;
                Assert.Equal(RigidbodyConstraints.None, body.constraints);
                Assert.Equal(!own, body.isKinematic);
                Assert.Equal(own, car.GetComponent<KW_CarUserControl>()!.Enabled);
                Assert.Equal(own, car.GetComponent<KW_CarController>()!.Enabled);
                // Inactive cameras are included, so one hidden on another player's car is also
                // checked for being switched off.
                Assert.All(car.sceneObject.GetComponentsInChildren<Camera>(includeInactive: true), c => Assert.Equal(own, c.Enabled));
                // The driver's parts get the head layer only on the owner's copy. Assert.All
                // passes on an empty list, hence the check afterwards that there are parts at all.
                Assert.All(net.playerModelLayer, part => Assert.Equal(own ? GameLayers.DriverHead : Layers.Default, part!.layer));
                Assert.NotEmpty(net.playerModelLayer);
            }
            // Painting a car paints its own copies of the materials, never the catalogue's.
            Assert.Equal(3, game.Cars().Select(BodyPaint).Distinct().Count());
        }
    }

    [Fact]
    public void A_joiners_car_stays_frozen_and_unnamed_on_every_peer_until_its_lobby_player_arrives_then_drives()
    {
        // Keyed by game and car together, because the same car is unassigned for a different span
        // of rounds on each peer.
        var unassignedOn = new HashSet<(LobbyPlayer Game, uint Car)>();
        var spawnedAt = new Dictionary<(LobbyPlayer, uint), Vec3>();
        LobbyPlayer[] all = PlayTogether(games =>
        {
            foreach (LobbyPlayer game in games)
            {
                if (game.Scene != "M0Circuit Hills") continue;
                foreach (NetworkIdentity car in game.Cars())
                {
                    KW_NetPlayer net = car.GetComponent<KW_NetPlayer>()!;
                    var key = (game, car.netId);
                    // Holds for the first round in which this game shows the car. The position
                    // stored then is what the later checks for movement compare with.
                    if (!spawnedAt.ContainsKey(key))
                    {
                        spawnedAt[key] = car.transform.Position;
                        // The joiner keeps its foot down from the moment its car exists.
                        if (car.isLocalPlayer && game == players[1]) game.Host.UseScript(new ScriptedInput().Axis(game.Runtime.Time.FrameCount, "Vertical", 1f));
                    }
                    // An empty lobbyPlayer means the car has not been assigned yet; once it is
                    // filled, the rules below no longer apply.
                    if (net.lobbyPlayer.Length > 0) continue;
                    unassignedOn.Add(key);
                    Assert.False(car.sceneObject.name.StartsWith("Player Car", StringComparison.Ordinal), car.sceneObject.name);
                    Assert.Null(car.transform.Parent?.sceneObject.GetComponent<KW_NetworkLobbyPlayer>());
                    // The frozen body is checked on the owner's copy only, where the throttle
                    // script is pressing against it.
                    if (!car.isLocalPlayer) continue;
                    Assert.Equal(RigidbodyConstraints.FreezeAll, car.GetComponent<Rigidbody>()!.constraints);
                    Assert.True(Vec3.Distance(spawnedAt[key], car.transform.Position) < 1e-3f, $"{car.sceneObject.name} moved before it was set up");
                }
            }
        });
        NetworkIdentity joiners = all[1].Cars().Single(c => c.isLocalPlayer);
        // The host and the owner always see the joiner's car before its lobby player is known (the owner names it
        // through the host), so the rule was tested on both; the other joiner may get the car and its name in one
        // poll when the car's spawn reaches it late.
        Assert.All(new[] { all[0], all[1] }, game => Assert.Contains((game, joiners.netId), unassignedOn));
        Assert.Equal("Player Car " + joiners.GetComponent<KW_NetPlayer>()!.slot, joiners.sceneObject.name);
        // The throttle is still held from the callback, so the car must now leave its place
        // without further input, which shows that the freeze was lifted.
        Vec3 from = joiners.transform.Position;
        Until(() => Vec3.Distance(joiners.transform.Position, from) > 1f, all);
    }

    [Fact]
    public void A_joiners_car_moved_on_its_device_follows_on_the_host_and_on_the_other_joiner()
    {
        LobbyPlayer[] all = PlayTogether();
        NetworkIdentity driven = all[1].Cars().Single(c => c.isLocalPlayer);
        Vec3 from = driven.transform.Position;
        // Moves the body directly, 3 units ahead, in place of driving. The thresholds of 2 leave
        // room for settling and for the car's own motion.
        all[1].Do(() => driven.GetComponent<Rigidbody>()!.position = from + driven.transform.Forward * 3f);
        // The owner's transform has to show the move first, or the copies would be compared with a
        // car that still stands at its start.
        Until(() => Vec3.Distance(driven.transform.Position, from) > 2f, all);
        NetworkIdentity CopyOn(LobbyPlayer game) => game.Cars().Single(c => c.netId == driven.netId);
        // Both conditions are needed: a copy must be near the owner's car and must itself have
        // left the starting place.
        Until(() => new[] { all[0], all[2] }.All(g => Vec3.Distance(CopyOn(g).transform.Position, driven.transform.Position) < 0.1f
            && Vec3.Distance(CopyOn(g).transform.Position, from) > 2f), all);
    }

    /// <summary>
    /// Leaves alpha out and allows for rounding, as the colours have passed through the profile and
    /// the network.
    /// </summary>
    private static bool Close(Rgba a, Rgba b) => MathF.Abs(a.r - b.r) < 1e-3f && MathF.Abs(a.g - b.g) < 1e-3f && MathF.Abs(a.b - b.b) < 1e-3f;
}
