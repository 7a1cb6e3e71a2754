namespace KwRacer.Engine.Networking;

/// <summary>
/// One player in a lobby, on every peer: the lobby slot it holds (0 is the first to come, the host on a
/// host) and whether it is ready to begin. Its object stays across the change to the play scene.
/// </summary>
public class NetworkLobbyPlayer : NetworkBehaviour
{
    public const uint CmdReadyToBeginId = 0x4B574C01;

    private byte slotValue;
    private bool readyValue;

    static NetworkLobbyPlayer()
    {
        NetworkScripts.Register(nameof(NetworkLobbyPlayer), NetTransport.ReliableChannel);
        RemoteCalls.RegisterCommand<NetworkLobbyPlayer>(CmdReadyToBeginId, "CmdReadyToBegin", NetTransport.ReliableChannel,
            static (NetworkBehaviour target, ref NetReader r) =>
            {
                bool ready = r.ReadBool();
                r.ExpectEnd();
                ((NetworkLobbyPlayer)target).CmdReadyToBegin(ready);
            });
    }

    /// <summary>The lobby slot; replicated, bit 0x1.</summary>
    public byte slot
    {
        get => slotValue;
        set => SetSyncVar(ref slotValue, value, 0x1);
    }

    /// <summary>Ready to begin; replicated, bit 0x2.</summary>
    public bool readyToBegin
    {
        get => readyValue;
        set => SetSyncVar(ref readyValue, value, 0x2);
    }

    /// <summary>Tells the server this player is ready; the lobby starts when every player is.</summary>
    public void SendReadyToBeginMessage() => SendReady(true);

    public void SendNotReadyToBeginMessage() => SendReady(false);

    private void SendReady(bool ready)
    {
        switch (RouteCommand(CmdReadyToBeginId))
        {
            case CommandRoute.Local:
                CmdReadyToBegin(ready);
                break;
            case CommandRoute.Remote:
                NetWriter w = StartCommand(CmdReadyToBeginId);
                w.WriteBool(ready);
                Send(w);
                break;
        }
    }

    private void CmdReadyToBegin(bool ready)
    {
        readyToBegin = ready;
        (Manager as NetworkLobbyManager)?.CheckReadyToBegin();
    }

    public override bool OnSerialize(NetWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.WriteByte(slotValue);
            writer.WriteBool(readyValue);
            return true;
        }
        bool changed = WriteDirtyMask(writer);
        if ((DirtyBits & 0x1) != 0) writer.WriteByte(slotValue);
        if ((DirtyBits & 0x2) != 0) writer.WriteBool(readyValue);
        return changed;
    }

    public override void OnDeserialize(ref NetReader reader, bool initialState)
    {
        uint mask = initialState ? 0x3u : reader.ReadPackedUInt32();
        if ((mask & 0x1) != 0) slotValue = reader.ReadByte();
        if ((mask & 0x2) != 0) readyValue = reader.ReadBool();
    }

    public override void OnStartClient()
    {
        Runtime.KeepAcrossScenes(sceneObject);
        (Manager as NetworkLobbyManager)?.TakeSlot(this);
    }

    protected internal override void OnDestroyed() => (Runtime.FindFirst<NetworkLobbyManager>())?.LeaveSlot(this);
}
