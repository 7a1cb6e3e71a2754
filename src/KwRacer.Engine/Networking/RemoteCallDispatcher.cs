using KwRacer.Engine.Diagnostics;

namespace KwRacer.Engine.Networking;

/// <summary>
/// Runs a received command or client call on its target object, after the checks a message from outside
/// must pass: a known operation of that kind, a known object, a behaviour of the operation's class on it,
/// the side guard, and (for commands) that the sender owns the object.
/// </summary>
internal static class RemoteCallDispatcher
{
    /// <summary>What became of one remote call message.</summary>
    public enum Outcome { Ran, Guarded, Refused, Misdirected }

    public static Outcome Dispatch(NetworkManager manager, Dictionary<uint, NetworkIdentity> objects, MessageType type,
        NetworkConnection? sender, ref NetReader reader, out string problem)
    {
        problem = "";
        RemoteCallKind kind = type == MessageType.Command ? RemoteCallKind.Command : RemoteCallKind.ClientCall;
        uint operation = reader.ReadPackedUInt32();
        uint netId = reader.ReadPackedUInt32();
        if (!RemoteCalls.TryGet(operation, out RemoteCall call) || call.Kind != kind)
        {
            problem = $"unknown {(kind == RemoteCallKind.Command ? "command" : "client call")} operation 0x{operation:X8} for object {netId}";
            return Outcome.Misdirected;
        }
        if (kind == RemoteCallKind.Command && !manager.IsServerActive)
        {
            Log.Error("Command " + call.Name + " called on client.");
            return Outcome.Guarded;
        }
        if (kind == RemoteCallKind.ClientCall && !manager.IsClientActive)
        {
            Log.Error("RPC " + call.Name + " called on server.");
            return Outcome.Guarded;
        }
        if (!objects.TryGetValue(netId, out NetworkIdentity? identity))
        {
            problem = $"{call.Name} for unknown object {netId}";
            return Outcome.Misdirected;
        }
        NetworkBehaviour? target = identity.BehaviourOf(call.Class);
        if (target is null)
        {
            problem = $"{call.Name} for object {netId}, which has no {call.Class.Name}";
            return Outcome.Misdirected;
        }
        if (kind == RemoteCallKind.Command && identity.connectionToClient != sender)
        {
            problem = $"command {call.Name} for object {netId} refused: {sender} does not own it";
            return Outcome.Refused;
        }
        try
        {
            call.Handler(target, ref reader);
        }
        catch (Exception e) when (e is not NetReadException && manager.Runtime.Faults.Absorb(e, target))
        {
        }
        return Outcome.Ran;
    }
}
