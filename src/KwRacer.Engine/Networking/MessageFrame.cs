namespace KwRacer.Engine.Networking;

/// <summary>The message types of the layer; commands are 5 and client calls 2, as the game's peers expect.</summary>
public enum MessageType : ushort
{
    ObjectDestroy = 1,
    ClientCall = 2,
    ObjectSpawn = 3,
    Command = 5,
    UpdateVars = 8,
    Scene = 10,
    Welcome = 11,
    Ready = 12,
}

/// <summary>
/// Every message starts with a 16-bit length of what follows the 4-byte header (filled in when the message
/// is finished) and a 16-bit message type.
/// </summary>
public static class MessageFrame
{
    public const int HeaderSize = 4;

    public static void Start(NetWriter writer, MessageType type)
    {
        writer.Reset();
        writer.WriteUInt16(0);
        writer.WriteUInt16((ushort)type);
    }

    public static void Finish(NetWriter writer)
    {
        int length = writer.Position - HeaderSize;
        if (length > ushort.MaxValue) throw new NetWriteException($"Message too long: {length} bytes after the header.");
        writer.PatchUInt16(0, (ushort)length);
    }

    /// <summary>Reads the header of a received message; the stated length must be exactly what follows it.</summary>
    public static MessageType ReadHeader(ref NetReader reader)
    {
        ushort length = reader.ReadUInt16();
        ushort type = reader.ReadUInt16();
        if (length != reader.Remaining) throw new NetReadException($"header says {length} bytes, {reader.Remaining} follow");
        if (type is not (1 or 2 or 3 or 5 or 8 or 10 or 11 or 12)) throw new NetReadException($"unknown message type {type}");
        return (MessageType)type;
    }
}
