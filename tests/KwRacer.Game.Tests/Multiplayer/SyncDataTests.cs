/*
 * Covers the replicated driving values from both ends: how a car driven elsewhere shows them, and
 * how they are sent. The display tests use one headless game and write the values straight into
 * the car's sync component, as if they had arrived, then step the host and read wheels or brake
 * light. The steering test connects two peers over loopback and counts the messages the server
 * handles. The last test serializes by hand, without a connection, to check sizes and change
 * tracking.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Resources;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Multiplayer;

/// <summary>A car shown for another device's driver: its wheels and brake lights from the replicated driving values.</summary>
public sealed class SyncDataTests : ProfileFixture
{
    private readonly HeadlessHost host = TestHosts.Headless();

    /// <summary>
    /// The mode is stored before the car is instantiated, so its components already find a network
    /// game when they first run. The car is never spawned, so it belongs to no local player and
    /// counts as remote.
    /// </summary>
    private SceneObject RemoteCar()
    {
        host.Runtime.MakeCurrent();
        KWS_ProfileStore.SetGameMode(GameModes.Multiplayer);
        return host.Runtime.Instantiate(ResourceCatalog.Get<SpawnTemplate>("Car 0").Root);
    }

    [Fact]
    public void A_remote_cars_front_wheels_steer_to_full_lock_in_about_0_3_s_and_every_wheel_turns_3000_degrees_a_second_at_600_rpm()
    {
        SceneObject car = RemoteCar();
        var wheels = car.GetComponent<KW_NetworkWheels>()!;
        var driving = car.GetComponent<KW_SyncData>()!;
        host.Step();
        // Read after the first step and before any steering, because the lock angle below is
        // measured from this resting yaw.
        float restYaw = wheels.fWRotation[0].y;
        driving.horizontalInput = 1f;
        driving.wheelRPM = 600f;
        Transform rear = wheels.rearWheels[0]!;
        Quat before = rear.LocalRotation;
        host.Step();
        // At 3000 degrees a second, one step of 1/60 s turns the wheel 50 degrees. That is below
        // 180, so the angle between the two rotations is unambiguous.
        Assert.Equal(50f, Quat.Angle(before, rear.LocalRotation), 1);
        host.RunFor(0.3f);
        foreach (Transform? pivot in wheels.frontWheels)
            Assert.InRange(MathUtil.DeltaAngle(restYaw + 45f, pivot!.LocalEulerAngles.y), -0.5f, 0.5f);
    }

    /// <summary>
    /// Only a negative throttle lights the lamp, and the gear then picks the colour: -1 in R gives
    /// reverse, -0.5 in 3 gives brake, but 0 in R stays off.
    /// </summary>
    [Theory]
    [InlineData(-1f, "R", "reverse")]
    [InlineData(-0.5f, "3", "brake")]
    [InlineData(0f, "R", "off")]
    [InlineData(1f, "2", "off")]
    public void A_remote_cars_brake_light_follows_its_replicated_throttle_and_gear(float vertical, string gear, string shows)
    {
        host.Runtime.Headless = false;
        SceneObject car = RemoteCar();
        var light = car.GetComponent<KW_BrakeLight>()!;
        var driving = car.GetComponent<KW_SyncData>()!;
        host.Step();
        Assert.False(light.localPlayer);
        driving.verticalInput = vertical;
        driving.gearString = gear;
        host.RunFor(0.6f);
        Rgba expected = shows switch { "reverse" => light._colorReverse, "brake" => light._colorBrakeOn, _ => light._colorBrakeOff };
        Assert.Equal(expected, light.brakeMaterial!.emissionColor);
    }

    /// <summary>A host and a client over loopback whose player objects carry only the driving values: each message the client sends is one of its commands.</summary>
    private static (HeadlessHost Host, NetworkManager Manager) DrivingPeer(int port)
    {
        HeadlessHost peer = TestHosts.Headless();
        peer.Runtime.Scenes.Register("Driving", _ => { });
        peer.Runtime.Scenes.LoadSceneNow("Driving");
        var template = new SceneObject("Driver");
        // With no other networked behaviour on the player, no other component can add messages to
        // the count the steering test relies on.
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<KW_SyncData>();
        var manager = peer.Runtime.CreateObject("Network").AddComponent<NetworkManager>();
        manager.playerTemplate = template;
        manager.networkPort = port;
        return (peer, manager);
    }

    /// <summary>
    /// Single throws unless exactly one spawned object matches, so call this only once both players
    /// exist on the peer.
    /// </summary>
    private static KW_SyncData Driver(HeadlessHost peer, bool own) =>
        peer.Runtime.FindAll<KW_SyncData>().Single(d => d.netId != 0 && d.isLocalPlayer == own);

    [Theory]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    public void Steering_held_at_one_value_is_sent_once_when_it_gets_there_and_never_again_while_it_stays(float held)
    {
        var (server, hostManager) = DrivingPeer(0);
        var (client, clientManager) = DrivingPeer(0);
        try
        {
            Assert.True(hostManager.StartHost());
            clientManager.networkPort = hostManager.Server!.Port;
            Assert.True(clientManager.StartClient());
            LobbyPlayer.Until(() => client.Runtime.FindAll<KW_SyncData>().Count(d => d.netId != 0) == 2
                && server.Runtime.FindAll<KW_SyncData>().Count(d => d.netId != 0) == 2, server, client);
            KW_SyncData own = Driver(client, own: true);
            KW_SyncData onServer = server.Runtime.FindAll<KW_SyncData>().Single(d => d.netId == own.netId);
            client.UseScript(new ScriptedInput().Axis(client.Runtime.Time.FrameCount, "Horizontal", held));
            // Waits for the exact held value, not one near it, so the ramp towards it is over
            // before counting starts.
            LobbyPlayer.Until(() => onServer.horizontalInput == held, server, client);
            // The baseline for the silence check: one more command from the client in the next two
            // seconds would raise this number.
            long handled = hostManager.Server.Stats.Handled;
            float until = client.Runtime.Time.UnscaledTime + 2f;
            LobbyPlayer.Until(() => client.Runtime.Time.UnscaledTime >= until, server, client);
            // Let anything the client sent in the last frames arrive.
            LobbyPlayer.Until(() => server.Runtime.Time.UnscaledTime >= until + 0.5f, server, client);
            Assert.Equal(held, own.horizontalInput);
            // The last value sent equals the current one, so the client has no steering change
            // left to send.
            Assert.Equal(held, own.lastHorizontalInput);
            Assert.Equal(handled, hostManager.Server.Stats.Handled);
            Assert.Equal(held, onServer.horizontalInput);
        }
        finally
        {
            clientManager.Shutdown();
            hostManager.Shutdown();
        }
    }

    [Fact]
    public void A_late_joiner_receives_the_four_current_values_in_the_initial_state_and_a_delta_carries_only_what_changed()
    {
        SceneObject car = RemoteCar(), late = host.Runtime.Instantiate(ResourceCatalog.Get<SpawnTemplate>("Car 0").Root);
        var driving = car.GetComponent<KW_SyncData>()!;
        driving.horizontalInput = -1f;
        driving.verticalInput = 0.5f;
        driving.gearString = "4";
        driving.wheelRPM = 812f;
        var w = new NetWriter(64);
        Assert.True(driving.OnSerialize(w, initialState: true));
        // Two floats take 4 bytes each, the gear string a 2-byte length plus one character, and
        // the wheel speed 4 more: 15 bytes.
        Assert.Equal(4 + 4 + 2 + 1 + 4, w.Position);
        var copy = late.GetComponent<KW_SyncData>()!;
        var r = new NetReader(w.Written);
        copy.OnDeserialize(ref r, initialState: true);
        Assert.Equal((-1f, 0.5f, "4", 812f), (copy.horizontalInput, copy.verticalInput, copy.gearString, copy.wheelRPM));

        driving.ClearDirtyBits();
        // Assigning the value it already holds must not mark the field as changed, so the delta is
        // a single byte of change flags and OnSerialize returns false.
        driving.horizontalInput = -1f;
        w.Reset();
        Assert.False(driving.OnSerialize(w, initialState: false));
        Assert.Equal(1, w.Position);
        driving.wheelRPM = 900f;
        w.Reset();
        Assert.True(driving.OnSerialize(w, initialState: false));
        // Only the wheel speed changed, so the delta is the flag byte plus one float, 5 bytes
        // instead of 15.
        Assert.Equal(1 + 4, w.Position);
    }
}
