/*
 * Carries values to the server as commands and out to the copies as replicated state. A Send
 * method asks RouteCommand whether to set the value here or write it into a command; the handler
 * registered under the same id reads it at the other end and sets the property. The setters go
 * through SetSyncVar with a dirty bit, and OnSerialize and OnDeserialize carry the marked values
 * across. Each writer and its reader must agree on order and types.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;

namespace KwRacer.NetPeer;

/// <summary>
/// A small networked class for tests and tools: three replicated variables of the kinds the game uses (an
/// integer with a change hook, a colour, a string), a command for each and one client call.
/// </summary>
public sealed class TestPlayer : NetworkBehaviour
{
    public const uint CmdSetScoreId = 0x7E570001;
    public const uint CmdSetPaintId = 0x7E570002;
    public const uint CmdSetLabelId = 0x7E570003;
    public const uint RpcPingId = 0x7E570004;

    private int scoreValue;
    private Rgba paintValue;
    private string labelValue = "";

    /// <summary>How often the change hook of <see cref="score"/> ran, and the pings received.</summary>
    public int hookCalls;
    /// <summary>
    /// Stays -1 until a ping arrives, so a ping of 0 can be told from none.
    /// </summary>
    public int lastPing = -1;

    /// <summary>
    /// Runs once, before the first TestPlayer is made. Reading the constants does not trigger it,
    /// so a process that only uses the ids has no handlers registered.
    /// </summary>
    static TestPlayer()
    {
        NetworkScripts.Register(nameof(TestPlayer), NetTransport.ReliableChannel);
        // In each handler ExpectEnd comes before the value is applied, so the check for leftover
        // bytes precedes any change to the player.
        RemoteCalls.RegisterCommand<TestPlayer>(CmdSetScoreId, "CmdSetScore", NetTransport.ReliableChannel, static (NetworkBehaviour t, ref NetReader r) =>
        {
            int v = r.ReadPackedInt32();
            r.ExpectEnd();
            ((TestPlayer)t).CmdSetScore(v);
        });
        RemoteCalls.RegisterCommand<TestPlayer>(CmdSetPaintId, "CmdSetPaint", NetTransport.ReliableChannel, static (NetworkBehaviour t, ref NetReader r) =>
        {
            Rgba v = r.ReadColor();
            r.ExpectEnd();
            ((TestPlayer)t).paint = v;
        });
        RemoteCalls.RegisterCommand<TestPlayer>(CmdSetLabelId, "CmdSetLabel", NetTransport.ReliableChannel, static (NetworkBehaviour t, ref NetReader r) =>
        {
            string v = r.ReadString();
            r.ExpectEnd();
            ((TestPlayer)t).label = v;
        });
        RemoteCalls.RegisterClientCall<TestPlayer>(RpcPingId, "RpcPing", NetTransport.ReliableChannel, static (NetworkBehaviour t, ref NetReader r) =>
        {
            int v = r.ReadPackedInt32();
            r.ExpectEnd();
            ((TestPlayer)t).lastPing = v;
        });
    }

    /// <summary>
    /// Bit 0x1 stands for score, 0x2 for paint and 0x4 for label. OnSerialize and OnDeserialize
    /// test the same bits, so changing one here alone would lose updates.
    /// </summary>
    public int score
    {
        get => scoreValue;
        set => SetSyncVar<TestPlayer, int>(ref scoreValue, value, 0x1, static (self, v) => self.OnScoreChanged(v));
    }

    public Rgba paint
    {
        get => paintValue;
        set => SetSyncVar(ref paintValue, value, 0x2);
    }

    public string label
    {
        get => labelValue;
        set => SetSyncVar(ref labelValue, value, 0x4);
    }

    /// <summary>
    /// Stores the value itself because OnDeserialize calls it in place of an assignment; without
    /// that a copy would count the hook but keep its old score. Reached as the setter's hook, the
    /// assignment enters SetSyncVar again with the same value.
    /// </summary>
    private void OnScoreChanged(int value)
    {
        hookCalls++;
        score = value;
    }

    private void CmdSetScore(int value) => score = value;

    public void SendScore(int value)
    {
        switch (RouteCommand(CmdSetScoreId))
        {
            case CommandRoute.Local: CmdSetScore(value); break;
            case CommandRoute.Remote:
                NetWriter w = StartCommand(CmdSetScoreId);
                w.WritePackedInt32(value);
                Send(w);
                break;
        }
    }

    public void SendPaint(Rgba value)
    {
        switch (RouteCommand(CmdSetPaintId))
        {
            case CommandRoute.Local: paint = value; break;
            case CommandRoute.Remote:
                NetWriter w = StartCommand(CmdSetPaintId);
                w.WriteColor(value);
                Send(w);
                break;
        }
    }

    public void SendLabel(string value)
    {
        switch (RouteCommand(CmdSetLabelId))
        {
            case CommandRoute.Local: label = value; break;
            case CommandRoute.Remote:
                NetWriter w = StartCommand(CmdSetLabelId);
                w.WriteString(value);
                Send(w);
                break;
        }
    }

    public void Ping(int value)
    {
        if (!StartClientCall(RpcPingId, out NetWriter w)) return;
        w.WritePackedInt32(value);
        Send(w);
    }

    /// <summary>
    /// The initial state holds all three values and no mask. An update holds the mask, then the
    /// marked values in rising bit order: with score and label changed the mask is 0x5, followed by
    /// score and label, and paint is left out.
    /// </summary>
    public override bool OnSerialize(NetWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.WritePackedInt32(scoreValue);
            writer.WriteColor(paintValue);
            writer.WriteString(labelValue);
            return true;
        }
        bool changed = WriteDirtyMask(writer);
        if ((DirtyBits & 0x1) != 0) writer.WritePackedInt32(scoreValue);
        if ((DirtyBits & 0x2) != 0) writer.WriteColor(paintValue);
        if ((DirtyBits & 0x4) != 0) writer.WriteString(labelValue);
        return changed;
    }

    public override void OnDeserialize(ref NetReader reader, bool initialState)
    {
        if (initialState)
        {
            // Initial values go straight to the fields, so hookCalls does not count them; a score
            // in a later update goes through OnScoreChanged and is counted.
            scoreValue = reader.ReadPackedInt32();
            paintValue = reader.ReadColor();
            labelValue = reader.ReadString();
            return;
        }
        uint mask = reader.ReadPackedUInt32();
        if ((mask & 0x1) != 0) OnScoreChanged(reader.ReadPackedInt32());
        if ((mask & 0x2) != 0) paintValue = reader.ReadColor();
        if ((mask & 0x4) != 0) labelValue = reader.ReadString();
    }

    /// <summary>One line that two peers print the same when they agree about this object.</summary>
    public string Describe() => $"{netId}:{score}:{label}:{paint.r:0.###},{paint.g:0.###},{paint.b:0.###},{paint.a:0.###}";
}
