/*
 * Replicates one float, steer, over the latest-value channel. SendSteer either sets it directly or
 * sends a command whose registered handler sets it on the receiving peer; the setter goes through
 * SetSyncVar with bit 0x1, and OnSerialize and OnDeserialize carry the value to other peers. The
 * writer and reader of each message must agree on field order and on that bit.
 */
using KwRacer.Engine.Networking;

namespace KwRacer.NetPeer;

/// <summary>A networked class on the latest-value channel with a 0.2 s send interval, like the game's driving state.</summary>
public sealed class TestDriving : NetworkBehaviour
{
    public const uint CmdSteerId = 0x7E570011;

    private float steerValue;

    static TestDriving()
    {
        NetworkScripts.Register(nameof(TestDriving), NetTransport.LatestValueChannel);
        RemoteCalls.RegisterCommand<TestDriving>(CmdSteerId, "CmdSteer", NetTransport.LatestValueChannel, static (NetworkBehaviour t, ref NetReader r) =>
        {
            float v = r.ReadFloat();
            r.ExpectEnd();
            ((TestDriving)t).steer = v;
        });
    }

    public override int Channel => NetTransport.LatestValueChannel;
    public override float SendInterval => 0.2f;

    public float steer
    {
        get => steerValue;
        set => SetSyncVar(ref steerValue, value, 0x1);
    }

    /// <summary>
    /// The remote branch must write exactly what the registered handler reads, one float, because
    /// the handler calls ExpectEnd straight after it.
    /// </summary>
    public void SendSteer(float value)
    {
        switch (RouteCommand(CmdSteerId))
        {
            case CommandRoute.Local: steer = value; break;
            case CommandRoute.Remote:
                NetWriter w = StartCommand(CmdSteerId);
                w.WriteFloat(value);
                Send(w);
                break;
        }
    }

    public override bool OnSerialize(NetWriter writer, bool initialState)
    {
        // The initial state is the bare value without a mask; later updates put the dirty mask
        // first.
        if (initialState)
        {
            writer.WriteFloat(steerValue);
            return true;
        }
        bool changed = WriteDirtyMask(writer);
        if ((DirtyBits & 0x1) != 0) writer.WriteFloat(steerValue);
        return changed;
    }

    public override void OnDeserialize(ref NetReader reader, bool initialState)
    {
        // An initial message has no mask to read, so bit 0x1 is assumed. The field is set
        // directly, which bypasses SetSyncVar on the receiving side.
        uint mask = initialState ? 0x1u : reader.ReadPackedUInt32();
        if ((mask & 0x1) != 0) steerValue = reader.ReadFloat();
    }
}
