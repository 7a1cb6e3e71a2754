using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Track;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// The networked side of a player's car. In a single-player scene it shows the navigation arrow and the
/// neon, removes a leftover lobby and retires. In a network game it gives control to the copy this device
/// drives and quietens the others, tells the server which lobby player owns the car and which colours it
/// wears, and on every peer, once those facts have arrived, names the car "Player Car n", puts it under its
/// lobby player, paints it and lets its body move.
/// </summary>
public sealed class KW_NetPlayer : NetworkBehaviour
{
    public const string ScriptName = "KW_NetPlayer";
    public const string DefaultLayerName = "Default";
    public const float NeonAlpha = 0.1f;
    public const uint CmdAssignParentId = 0xC423830D;
    public const uint CmdAssignBodyColorId = 0xAE4D019E;
    public const uint CmdAssignGlassColorId = 0xFE6A162A;
    public const uint CmdAssignBrakeColorId = 0xF37FC7DB;
    public const uint CmdAssignRimColorId = 0xB5DC3190;
    public const uint CmdAssignNeonColorId = 0xC5D5B1EA;

    public Component?[] disableComponents = Array.Empty<Component?>();
    public Component?[] disableLocalComponents = Array.Empty<Component?>();
    public SceneObject?[] playerModelLayer = Array.Empty<SceneObject?>();
    public MeshRenderer? objectRef;
    private int slotValue;
    private Rgba bodyColor, glassColor, brakeColor, rimColor, neonColor;
    private string lobbyPlayerValue = "";
    private int vehicleNumberValue;
    public ParticleEmitter? neonGlow;
    public SceneObject? playerCamera;
    public KW_NetworkManagerHUD? netManagerHUD;
    public KW_NetworkLobbyPlayer[] lobbyPlayers = Array.Empty<KW_NetworkLobbyPlayer>();
    public SceneObject? waypointArrow;
    public SceneObject? waypointArrowCamera;
    public string gameMode = "";

    static KW_NetPlayer()
    {
        NetworkScripts.Register(ScriptName, NetTransport.ReliableChannel);
        RemoteCalls.RegisterCommand<KW_NetPlayer>(CmdAssignParentId, "CmdAssignParent", NetTransport.ReliableChannel,
            static (NetworkBehaviour target, ref NetReader r) =>
            {
                int index = (int)r.ReadPackedUInt32();
                r.ExpectEnd();
                ((KW_NetPlayer)target).AssignParent(index);
            });
        RegisterColour(CmdAssignBodyColorId, "CmdAssignBodyColor", static (p, c) => p.carBodyColor = c);
        RegisterColour(CmdAssignGlassColorId, "CmdAssignGlassColor", static (p, c) => p.carGlassColor = c);
        RegisterColour(CmdAssignBrakeColorId, "CmdAssignBrakeColor", static (p, c) => p.carBrakeColor = c);
        RegisterColour(CmdAssignRimColorId, "CmdAssignRimColor", static (p, c) => p.carRimColor = c);
        RegisterColour(CmdAssignNeonColorId, "CmdAssignNeonColor", static (p, c) => p.carNeonColor = c);
    }

    private static void RegisterColour(uint id, string name, Action<KW_NetPlayer, Rgba> assign) =>
        RemoteCalls.RegisterCommand<KW_NetPlayer>(id, name, NetTransport.ReliableChannel, (NetworkBehaviour target, ref NetReader r) =>
        {
            Rgba colour = r.ReadColor();
            r.ExpectEnd();
            assign((KW_NetPlayer)target, colour);
        });

    public int slot { get => slotValue; set => SetSyncVar(ref slotValue, value, 0x1); }
    public Rgba carBodyColor { get => bodyColor; set => SetSyncVar(ref bodyColor, value, 0x2); }
    public Rgba carGlassColor { get => glassColor; set => SetSyncVar(ref glassColor, value, 0x4); }
    public Rgba carBrakeColor { get => brakeColor; set => SetSyncVar(ref brakeColor, value, 0x8); }
    public Rgba carRimColor { get => rimColor; set => SetSyncVar(ref rimColor, value, 0x10); }
    public Rgba carNeonColor { get => neonColor; set => SetSyncVar(ref neonColor, value, 0x20); }
    public string lobbyPlayer { get => lobbyPlayerValue; set => SetSyncVar(ref lobbyPlayerValue, value ?? "", 0x40); }
    public int vehicleNumber { get => vehicleNumberValue; set => SetSyncVar(ref vehicleNumberValue, value, 0x80); }

    /// <summary>The server knows the car number from the start: a car's spawn template is its catalogue number.</summary>
    public override void OnStartServer()
    {
        if (netIdentity.templateId >= 0) vehicleNumber = netIdentity.templateId;
    }

    protected override void OnFirstTick()
    {
        gameMode = KWS_ProfileStore.GetGameMode();
        lobbyPlayers = Runtime.FindAll<KW_NetworkLobbyPlayer>().OrderBy(p => p.slot).ToArray();
        if (gameMode == GameModes.SinglePlayer)
        {
            waypointArrow?.SetActive(true);
            waypointArrowCamera?.SetActive(true);
            if (KWS_ProfileStore.playableVehicles is { } cars) vehicleNumber = cars.currentVehicleNumber;
            // The emitter already wears the saved neon (painted into the catalogue's glow before the car was made).
            carNeonColor = (neonGlow?.startColor ?? carNeonColor) with { a = NeonAlpha };
            ShowNeon();
            if (Find(KW_NetworkManagerHUD.ObjectName) is { } leftover) Runtime.Destroy(leftover);
            Enabled = false;
            return;
        }
        // A car that is no network object (the garage's showroom car after a network game) is left as it is.
        if (!netIdentity.IsSpawned)
        {
            Enabled = false;
            return;
        }
        if (GetComponent<KW_CarUserControl>() is { } controls) controls.Enabled = true;
        waypointArrow?.SetActive(false);
        waypointArrowCamera?.SetActive(false);
        if (!isLocalPlayer)
        {
            int layer = Layers.NameToLayer(DefaultLayerName);
            foreach (SceneObject? part in playerModelLayer)
                if (part is not null) part.layer = layer;
            // A car the server drives for nobody (an AI racer) keeps its drive model and AI driver there, and poses its own wheels.
            bool drivenHere = DrivenForNobody;
            foreach (Component? component in disableComponents)
                if (component is not null && !(drivenHere && component is KW_CarController or KW_AIHelper)) component.Enabled = false;
            if (drivenHere)
                foreach (Component? component in disableLocalComponents)
                    if (component is not null) component.Enabled = false;
            return;
        }
        foreach (Component? component in disableLocalComponents)
            if (component is not null) component.Enabled = false;
        for (int i = 0; i < lobbyPlayers.Length; i++)
            if (lobbyPlayers[i].isLocalPlayer) SendOwnersFacts(i);
    }

    /// <summary>The lobby player that owns this car, then the five colours the player chose for it in the garage.</summary>
    private void SendOwnersFacts(int lobbyIndex)
    {
        CmdAssignParent(lobbyIndex);
        PlayableVehicles? cars = KWS_ProfileStore.playableVehicles;
        if (cars is null || cars.numberOfCars == 0) return;
        // The car this copy is: its spawn template is its catalogue number, whatever the saved choice says.
        int v = netIdentity.templateId is >= 0 and var id && id < cars.numberOfCars ? id : Math.Clamp(cars.currentVehicleNumber, 0, cars.numberOfCars - 1);
        vehicleNumber = v;
        CarPaint.Apply(cars, v);
        carBodyColor = cars.carMaterial[v].color;
        SendColour(CmdAssignBodyColorId, carBodyColor);
        carGlassColor = cars.glassMaterial[v].color;
        SendColour(CmdAssignGlassColorId, carGlassColor);
        carBrakeColor = cars.brakeMaterial[v].color;
        SendColour(CmdAssignBrakeColorId, carBrakeColor);
        carRimColor = cars.rimMaterial[v].color;
        SendColour(CmdAssignRimColorId, carRimColor);
        carNeonColor = SavedNeon(cars, v);
        SendColour(CmdAssignNeonColorId, carNeonColor);
    }

    private static Rgba SavedNeon(PlayableVehicles cars, int v)
    {
        if (KWS_ProfileStore.profileColorData is { } c && v < c.redGlowValues.Length && v < c.greenGlowValues.Length && v < c.blueGlowValues.Length)
            return new Rgba(c.redGlowValues[v], c.greenGlowValues[v], c.blueGlowValues[v], NeonAlpha);
        return cars.defaultNeonColors[v] with { a = NeonAlpha };
    }

    /// <summary>Waits for the owner's lobby player and colours, then sets the car up once: name, parent, paint, neon, free body.</summary>
    protected override void OnFrame()
    {
        if (lobbyPlayer.Length == 0) return;
        sceneObject.name = "Player Car";
        sceneObject.name = "Player Car " + slot;
        // The owner sends its neon last, always with alpha 0.1; until it is here the paint may be half the owner's.
        if (carNeonColor.a <= 0f) return;
        // Only a lobby player of that name will do: a car's own name ("Player 7") could match a lobby player's.
        if (LobbyPlayerNamed(lobbyPlayer) is not { } owner) return;
        transform.SetParent(owner.transform, worldPositionStays: true);
        if (playerCamera is not null)
        {
            playerCamera.transform.SetParent(owner.transform, worldPositionStays: true);
            if (playerCamera.GetComponent<KW_CarCamera>() is { } camera) camera.lobbyPlayer = owner.transform;
        }
        sceneObject.BroadcastMessage(nameof(KW_NetworkMaterials.UpdateMaterialColors), requireReceiver: false);
        ShowNeon();
        // On a race's grid the race frees the car at the start.
        if (GetComponent<Rigidbody>() is { } body && KW_SceneManager.instance is not { startedRace: false }) body.constraints = RigidbodyConstraints.None;
        Enabled = false;
    }

    /// <summary>The camera rig moved to the owner's lobby player with the car: it goes with the car.</summary>
    protected override void OnDestroyed()
    {
        if (playerCamera is { IsDestroyed: false } rig && !rig.transform.IsChildOf(transform)) Destroy(rig);
    }

    /// <summary>True on the server for a car no connection owns: the server drives it (an AI racer).</summary>
    public bool DrivenForNobody => isServer && netIdentity.connectionToClient is null;

    private SceneObject? LobbyPlayerNamed(string name)
    {
        foreach (KW_NetworkLobbyPlayer player in Runtime.FindAll<KW_NetworkLobbyPlayer>())
            if (player.sceneObject.name == name) return player.sceneObject;
        return null;
    }

    private void ShowNeon()
    {
        if (neonGlow is null) return;
        neonGlow.startColor = carNeonColor;
        neonGlow.sceneObject.SetActive(true);
    }

    /// <summary>Asks the server to record the lobby player at that index of its own list as this car's owner.</summary>
    public void CmdAssignParent(int index)
    {
        switch (RouteCommand(CmdAssignParentId))
        {
            case CommandRoute.Local:
                AssignParent(index);
                break;
            case CommandRoute.Remote:
                NetWriter w = StartCommand(CmdAssignParentId);
                w.WritePackedUInt32((uint)index);
                Send(w);
                break;
        }
    }

    public void CmdAssignBodyColor(Rgba c) => SendColour(CmdAssignBodyColorId, c);
    public void CmdAssignGlassColor(Rgba c) => SendColour(CmdAssignGlassColorId, c);
    public void CmdAssignBrakeColor(Rgba c) => SendColour(CmdAssignBrakeColorId, c);
    public void CmdAssignRimColor(Rgba c) => SendColour(CmdAssignRimColorId, c);
    public void CmdAssignNeonColor(Rgba c) => SendColour(CmdAssignNeonColorId, c);

    private void SendColour(uint operation, Rgba c)
    {
        switch (RouteCommand(operation))
        {
            case CommandRoute.Local:
                SetColour(operation, c);
                break;
            case CommandRoute.Remote:
                NetWriter w = StartCommand(operation);
                w.WriteColor(c);
                Send(w);
                break;
        }
    }

    private void SetColour(uint operation, Rgba c)
    {
        switch (operation)
        {
            case CmdAssignBodyColorId: carBodyColor = c; break;
            case CmdAssignGlassColorId: carGlassColor = c; break;
            case CmdAssignBrakeColorId: carBrakeColor = c; break;
            case CmdAssignRimColorId: carRimColor = c; break;
            case CmdAssignNeonColorId: carNeonColor = c; break;
        }
    }

    /// <summary>On the server: the index names a lobby player in the server's own list, taken when the car started here.</summary>
    private void AssignParent(int index)
    {
        if (lobbyPlayers.Length == 0) lobbyPlayers = Runtime.FindAll<KW_NetworkLobbyPlayer>().OrderBy(p => p.slot).ToArray();
        if (index < 0 || index >= lobbyPlayers.Length)
        {
            Log.Warning($"CmdAssignParent: no lobby player {index} of {lobbyPlayers.Length} for {sceneObject.name}.");
            return;
        }
        slot = lobbyPlayers[index].slot;
        lobbyPlayer = lobbyPlayers[index].sceneObject.name;
    }

    public override bool OnSerialize(NetWriter writer, bool initialState)
    {
        uint mask = initialState ? 0xFFu : DirtyBits;
        bool changed = initialState || WriteDirtyMask(writer);
        if ((mask & 0x1) != 0) writer.WritePackedUInt32((uint)slotValue);
        if ((mask & 0x2) != 0) writer.WriteColor(bodyColor);
        if ((mask & 0x4) != 0) writer.WriteColor(glassColor);
        if ((mask & 0x8) != 0) writer.WriteColor(brakeColor);
        if ((mask & 0x10) != 0) writer.WriteColor(rimColor);
        if ((mask & 0x20) != 0) writer.WriteColor(neonColor);
        if ((mask & 0x40) != 0) writer.WriteString(lobbyPlayerValue);
        if ((mask & 0x80) != 0) writer.WritePackedUInt32((uint)vehicleNumberValue);
        return changed;
    }

    public override void OnDeserialize(ref NetReader reader, bool initialState)
    {
        uint mask = initialState ? 0xFFu : reader.ReadPackedUInt32();
        if ((mask & 0x1) != 0) slotValue = (int)reader.ReadPackedUInt32();
        if ((mask & 0x2) != 0) bodyColor = reader.ReadColor();
        if ((mask & 0x4) != 0) glassColor = reader.ReadColor();
        if ((mask & 0x8) != 0) brakeColor = reader.ReadColor();
        if ((mask & 0x10) != 0) rimColor = reader.ReadColor();
        if ((mask & 0x20) != 0) neonColor = reader.ReadColor();
        if ((mask & 0x40) != 0) lobbyPlayerValue = reader.ReadString();
        if ((mask & 0x80) != 0) vehicleNumberValue = (int)reader.ReadPackedUInt32();
    }
}
