using System.Collections.Concurrent;

namespace KwRacer.Engine.Networking;

/// <summary>A command runs on the server's copy at a client's request; a client call runs on every client's copy at the server's.</summary>
public enum RemoteCallKind { Command, ClientCall }

/// <summary>Runs a received remote call on its target: reads every argument, checks the end with <see cref="NetReader.ExpectEnd"/>, then acts.</summary>
public delegate void RemoteCallHandler(NetworkBehaviour target, ref NetReader arguments);

/// <summary>One registered remote operation of a networked class.</summary>
public sealed record RemoteCall(uint Id, string Name, RemoteCallKind Kind, Type Class, int Channel, RemoteCallHandler Handler);

/// <summary>
/// The remote operations every peer knows, by operation identifier. Networked classes register theirs in
/// their static constructor; the identifiers are fixed numbers, so peers agree without exchanging them.
/// </summary>
public static class RemoteCalls
{
    private static readonly ConcurrentDictionary<uint, RemoteCall> byId = new();

    public static void RegisterCommand<T>(uint id, string name, int channel, RemoteCallHandler handler) where T : NetworkBehaviour =>
        Register(new RemoteCall(id, name, RemoteCallKind.Command, typeof(T), channel, handler));

    public static void RegisterClientCall<T>(uint id, string name, int channel, RemoteCallHandler handler) where T : NetworkBehaviour =>
        Register(new RemoteCall(id, name, RemoteCallKind.ClientCall, typeof(T), channel, handler));

    public static bool TryGet(uint id, out RemoteCall call) => byId.TryGetValue(id, out call!);

    public static RemoteCall Get(uint id) =>
        byId.TryGetValue(id, out RemoteCall? call) ? call : throw new InvalidOperationException($"Remote operation 0x{id:X8} is not registered.");

    private static void Register(RemoteCall call)
    {
        RemoteCall known = byId.GetOrAdd(call.Id, call);
        if (known.Name != call.Name || known.Class != call.Class || known.Kind != call.Kind)
            throw new InvalidOperationException($"Operation 0x{call.Id:X8} of {call.Class.Name}.{call.Name} is already {known.Class.Name}.{known.Name}.");
    }
}
