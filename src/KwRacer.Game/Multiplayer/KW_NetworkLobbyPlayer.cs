using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// The game's part of one lobby player, on every peer: names the player by slot ("Player 0 (HOST)",
/// "Player 1", …), carries the car its device chose in the garage to the server, marks a joining player
/// ready at once and lets the host start the game.
/// </summary>
public sealed class KW_NetworkLobbyPlayer : NetworkBehaviour
{
    public const string ScriptName = "KW_NetworkLobbyPlayer";
    public const string TemplateName = "Lobby Player";
    public const string StartButtonName = "Start Lobby Game Button";
    public const uint CmdVehicleNumberId = 0x34EA1462;
    public const uint RpcEnableLoadingId = 0xE951C0F0;
    public const float StartDelay = 0.1f;

    /// <summary>This device's own lobby player, as read at start-up (the identity's flag, kept under the lobby's own name).</summary>
    public new bool isLocalPlayer;

    /// <summary>The lobby slot, copied at start-up from the layer's lobby player; 0 is the host.</summary>
    public byte slot;
    private int vehicleNumberValue;

    /// <summary>The host's start button's actions: start the game.</summary>
    public UiEvent buttonCallback = new();

    /// <summary>This object's network identity (the instance id is <see cref="NetworkBehaviour.netId"/> on the base).</summary>
    public new NetworkIdentity? netId;
    public KW_NetworkManagerHUD? netManagerHUD;
    public KW_NetworkLobbyManager? netLobbyManager;

    static KW_NetworkLobbyPlayer()
    {
        NetworkScripts.Register(ScriptName, NetTransport.ReliableChannel);
        RemoteCalls.RegisterCommand<KW_NetworkLobbyPlayer>(CmdVehicleNumberId, "CmdVehicleNumber", NetTransport.ReliableChannel,
            static (NetworkBehaviour target, ref NetReader r) =>
            {
                int value = (int)r.ReadPackedUInt32();
                r.ExpectEnd();
                ((KW_NetworkLobbyPlayer)target).vehicleNumber = value;
            });
        RemoteCalls.RegisterClientCall<KW_NetworkLobbyPlayer>(RpcEnableLoadingId, "RpcEnableLoading", NetTransport.ReliableChannel,
            static (NetworkBehaviour target, ref NetReader r) =>
            {
                r.ExpectEnd();
                ((KW_NetworkLobbyPlayer)target).ShowLoading();
            });
    }

    /// <summary>The car the player chose in the garage; replicated, bit 0x1, change hook <see cref="OnVehicleNumberChanged"/>.</summary>
    public int vehicleNumber
    {
        get => vehicleNumberValue;
        set => SetSyncVar<KW_NetworkLobbyPlayer, int>(ref vehicleNumberValue, value, 0x1, static (self, v) => self.OnVehicleNumberChanged(v));
    }

    /// <summary>The lobby-player template: identity, the layer's lobby player and this component.</summary>
    public static SceneObject Template()
    {
        var template = new SceneObject(TemplateName);
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<NetworkLobbyPlayer>();
        template.AddComponent<KW_NetworkLobbyPlayer>();
        return template;
    }

    protected override void OnFirstTick()
    {
        SceneObject? lobby = Find(KW_NetworkManagerHUD.ObjectName);
        netManagerHUD = lobby?.GetComponent<KW_NetworkManagerHUD>();
        netLobbyManager = lobby?.GetComponent<KW_NetworkLobbyManager>();
        netId = GetComponent<NetworkIdentity>();
        slot = GetComponent<NetworkLobbyPlayer>()?.slot ?? 0;
        // A client keeps the number the server sent for another device's player; the server starts each at its own choice until the owner's arrives.
        if (isServer || netId is { isLocalPlayer: true }) vehicleNumber = LobbySession.Of(Runtime).carOverride ?? KWS_ProfileStore.GetVehicleNumber();
        if (netId is { isLocalPlayer: true })
        {
            CmdVehicleNumber(vehicleNumber);
            netLobbyManager?.SetPlayerTypeLobby(netLobbyManager.ConnectionInSlot(slot)?.connectionId ?? -1, vehicleNumber);
            isLocalPlayer = true;
            KWS_ProfileStore.SetSlot(slot);
        }
        else
        {
            isLocalPlayer = false;
        }
        if (slot == 0)
        {
            if (isLocalPlayer)
            {
                netManagerHUD?.EnableStartLobbyGameButton();
                if (Find(StartButtonName)?.GetComponent<Button>() is { } start)
                {
                    buttonCallback.RemoveAllListeners();
                    buttonCallback.AddListener(EnableLoadingImage);
                    start.onClick = buttonCallback;
                }
            }
            sceneObject.name = "Player " + slot + " (HOST)";
            return;
        }
        if (isLocalPlayer) SetStartFlag();
        sceneObject.name = "Player " + slot;
    }

    /// <summary>
    /// This device's own player, back in the lobby from the map: it tells the host its car again (the garage's choice
    /// may have changed), and a joining player is ready at once; the host's start button is shown to it once more.
    /// </summary>
    public void BackInLobby()
    {
        CmdVehicleNumber(LobbySession.Of(Runtime).carOverride ?? KWS_ProfileStore.GetVehicleNumber());
        if (slot == 0) netManagerHUD?.EnableStartLobbyGameButton();
        else SetStartFlag();
    }

    /// <summary>Asks the server to record the car number (the server's copy runs it as it arrives); on the server itself it is set at once.</summary>
    public void CmdVehicleNumber(int value)
    {
        switch (RouteCommand(CmdVehicleNumberId))
        {
            case CommandRoute.Local:
                vehicleNumber = value;
                break;
            case CommandRoute.Remote:
                NetWriter w = StartCommand(CmdVehicleNumberId);
                w.WritePackedUInt32((uint)value);
                Send(w);
                break;
        }
    }

    public void OnVehicleNumberChanged(int value) => vehicleNumber = value;

    public void SetVehicleNumber(int value) => vehicleNumber = value;

    /// <summary>This player is ready; with every player ready the lobby moves all peers to the play scene.</summary>
    public void SetStartFlag() => GetComponent<NetworkLobbyPlayer>()?.SendReadyToBeginMessage();

    /// <summary>
    /// The host's start: every peer shows its loading picture, and the host is ready a tenth of a second later. On a
    /// server that does not play, the player in slot 0 starts the game; its device shows its own picture.
    /// </summary>
    public void EnableLoadingImage()
    {
        if (isServer) RpcEnableLoading();
        else ShowLoading();
        if (netManagerHUD is { } menu)
        {
            menu.loadingMultiplayerScene = true;
            menu.lobbyHUDReference.lobbyWindow?.SetActive(false);
        }
        Invoke(nameof(SetStartFlag), StartDelay);
    }

    /// <summary>Client call: every client (the host's own too) shows its loading picture.</summary>
    public void RpcEnableLoading()
    {
        if (StartClientCall(RpcEnableLoadingId, out NetWriter w)) Send(w);
    }

    private void ShowLoading() => netManagerHUD?.lobbyHUDReference.loadingImage?.SetActive(true);

    public override bool OnSerialize(NetWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.WritePackedUInt32((uint)vehicleNumberValue);
            return true;
        }
        bool changed = WriteDirtyMask(writer);
        if ((DirtyBits & 0x1) != 0) writer.WritePackedUInt32((uint)vehicleNumberValue);
        return changed;
    }

    public override void OnDeserialize(ref NetReader reader, bool initialState)
    {
        if (initialState)
        {
            vehicleNumberValue = (int)reader.ReadPackedUInt32();
            return;
        }
        uint mask = reader.ReadPackedUInt32();
        if ((mask & 0x1) != 0) OnVehicleNumberChanged((int)reader.ReadPackedUInt32());
    }
}
