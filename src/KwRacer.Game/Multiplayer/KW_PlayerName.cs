using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// Gives a player object the same name on every peer, "Player " and its instance id: the controlling device
/// names its copy at once and tells the server, whose replicated name reaches the other copies. A copy still
/// unnamed, or named as the platform names a clone of the networked car template, is named again every
/// frame; any other name is left alone, so a car's later "Player Car n" stays.
/// </summary>
public sealed class KW_PlayerName : NetworkBehaviour
{
    public const string ScriptName = "KW_PlayerName";
    public const string TemplateName = "Networked Player Car (0)";
    public const string CloneName = TemplateName + "(Clone)";
    public const uint CmdTellServerMyIdentityId = 0x1A3449D4;

    private string playerNameValue = "";
    public uint playerNetID;
    public Transform? myTransform;

    static KW_PlayerName()
    {
        NetworkScripts.Register(ScriptName, NetTransport.ReliableChannel);
        RemoteCalls.RegisterCommand<KW_PlayerName>(CmdTellServerMyIdentityId, "CmdTellServerMyIdentity", NetTransport.ReliableChannel,
            static (NetworkBehaviour target, ref NetReader r) =>
            {
                string name = r.ReadString();
                r.ExpectEnd();
                ((KW_PlayerName)target).playerName = name;
            });
    }

    public string playerName { get => playerNameValue; set => SetSyncVar(ref playerNameValue, value ?? "", 0x1); }

    protected override void OnCreate() => myTransform = transform;

    public override void OnStartLocalPlayer()
    {
        GetNetworkIdentity();
        SetIdentity();
    }

    protected override void OnFrame()
    {
        string name = sceneObject.name;
        if (name.Length == 0 || name == CloneName) SetIdentity();
    }

    /// <summary>Client only: records this object's instance id and tells the server the name made from it.</summary>
    public void GetNetworkIdentity()
    {
        if (Manager is not { IsClientActive: true })
        {
            Log.Warning("[Client] function 'GetNetworkIdentity' called on server");
            return;
        }
        playerNetID = netId;
        CmdTellServerMyIdentity(MakeUniqueIdentity());
    }

    public void SetIdentity() => sceneObject.name = isLocalPlayer ? MakeUniqueIdentity() : playerName;

    public string MakeUniqueIdentity() => "Player " + playerNetID;

    public void CmdTellServerMyIdentity(string name)
    {
        switch (RouteCommand(CmdTellServerMyIdentityId))
        {
            case CommandRoute.Local:
                playerName = name;
                break;
            case CommandRoute.Remote:
                NetWriter w = StartCommand(CmdTellServerMyIdentityId);
                w.WriteString(name);
                Send(w);
                break;
        }
    }

    public override bool OnSerialize(NetWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.WriteString(playerNameValue);
            return true;
        }
        bool changed = WriteDirtyMask(writer);
        if ((DirtyBits & 0x1) != 0) writer.WriteString(playerNameValue);
        return changed;
    }

    public override void OnDeserialize(ref NetReader reader, bool initialState)
    {
        uint mask = initialState ? 0x1u : reader.ReadPackedUInt32();
        if ((mask & 0x1) != 0) playerNameValue = reader.ReadString();
    }
}
