using KwRacer.Engine.Physics;

namespace KwRacer.Engine.Networking;

/// <summary>
/// Carries a rigid body's motion to every peer. The device that controls the object (the owner's client,
/// or the server for an object nobody owns) samples the body every <see cref="SampleInterval"/> of physics
/// time and sends the state on the latest-value channel: a client by command to the server, the server as
/// replicated state to everyone but the owner. Every other peer makes its copy kinematic and moves it from
/// a <see cref="BodyStateBuffer"/>: each physics step toward where the path will be at the step's end (so
/// the body has the velocity that takes it there and local bodies collide with it), a look that leaves the
/// buffer as it is; each frame to where the path is, for drawing.
/// </summary>
public sealed class NetworkRigidbody : NetworkBehaviour
{
    public const string ScriptName = "NetworkRigidbody";
    public const uint CmdBodyStateId = 0x5B0D7A11;

    /// <summary>Seconds between two sampled states: every second step of a 50-step physics clock.</summary>
    public float SampleInterval = 0.04f;

    // Not read-only: a copy made from the template gets its own buffer.
    private BodyStateBuffer buffer = new();
    private BodyState latest;
    private bool hasState;
    private float nextSample = float.NegativeInfinity;
    private Rigidbody? body;
    private bool shown;

    static NetworkRigidbody()
    {
        NetworkScripts.Register(ScriptName, NetTransport.LatestValueChannel);
        RemoteCalls.RegisterCommand<NetworkRigidbody>(CmdBodyStateId, "CmdBodyState", NetTransport.LatestValueChannel,
            static (NetworkBehaviour target, ref NetReader r) =>
            {
                BodyState state = ReadState(ref r);
                r.ExpectEnd();
                ((NetworkRigidbody)target).Received(state);
            });
    }

    public override int Channel => NetTransport.LatestValueChannel;
    public override float SendInterval => 0.0f;
    public override bool SendsToOwner => false;

    /// <summary>The states of the body shown here; null on the device that drives it.</summary>
    public BodyStateBuffer? Buffer => Drives ? null : buffer;

    /// <summary>True on the device whose physics moves the body.</summary>
    public bool Drives => isLocalPlayer || (isServer && netIdentity.connectionToClient is null);

    public override void OnStartServer() => Prepare();
    public override void OnStartClient() => Prepare();

    private void Prepare()
    {
        body = GetComponent<Rigidbody>();
        if (body is null || Drives) return;
        body.isKinematic = true;
        body.constraints = RigidbodyConstraints.None;
    }

    protected internal override void OnPhysicsStep()
    {
        if (body is null || netId == 0) return;
        float now = Time.Time;
        if (Drives)
        {
            if (now + 1e-4f < nextSample) return;
            nextSample = now + SampleInterval;
            Sample(new BodyState(now, body.position, body.rotation, body.velocity, body.angularVelocity));
            return;
        }
        if (buffer.Peek(now + Time.FixedDeltaTime, out BodyState ahead)) Place(ahead);
    }

    protected internal override void OnFrame()
    {
        if (body is null || netId == 0 || Drives || !buffer.Sample(Time.Time, out BodyState state)) return;
        Place(state);
        shown = true;
    }

    private void Place(in BodyState state)
    {
        transform.Position = state.Position;
        transform.Rotation = state.Rotation;
    }

    /// <summary>True once a remote copy has been placed from a received state.</summary>
    public bool Shown => shown;

    private void Sample(in BodyState state)
    {
        if (isServer)
        {
            Received(state);
            return;
        }
        if (RouteCommand(CmdBodyStateId) != CommandRoute.Remote) return;
        NetWriter w = StartCommand(CmdBodyStateId);
        WriteState(w, state);
        Send(w);
    }

    /// <summary>A state from the driving device: the server keeps it for the others, and any copy shown here plays it.</summary>
    private void Received(in BodyState state)
    {
        if (!BodyStateBuffer.IsValid(state) || (hasState && state.Time <= latest.Time)) return;
        latest = state;
        hasState = true;
        SetDirtyBit(0x1);
        if (!Drives) buffer.Add(state, Time.Time);
    }

    public override bool OnSerialize(NetWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.WriteBool(hasState);
            if (hasState) WriteState(writer, latest);
            return true;
        }
        bool changed = WriteDirtyMask(writer);
        if ((DirtyBits & 0x1) != 0) WriteState(writer, latest);
        return changed;
    }

    public override void OnDeserialize(ref NetReader reader, bool initialState)
    {
        bool present = initialState ? reader.ReadBool() : (reader.ReadPackedUInt32() & 0x1) != 0;
        if (!present) return;
        BodyState state = ReadState(ref reader);
        if (!isServer) Received(state);
    }

    private static void WriteState(NetWriter w, in BodyState s)
    {
        w.WriteFloat(s.Time);
        w.WriteVector3(s.Position);
        w.WriteQuaternion(s.Rotation);
        w.WriteVector3(s.Velocity);
        w.WriteVector3(s.AngularVelocity);
    }

    private static BodyState ReadState(ref NetReader r) =>
        new(r.ReadFloat(), r.ReadVector3(), r.ReadQuaternion(), r.ReadVector3(), r.ReadVector3());
}
