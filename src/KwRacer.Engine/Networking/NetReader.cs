using System.Buffers.Binary;
using System.Text;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Networking;

/// <summary>
/// Reads the wire primitives from a received message. Every read checks what is left first; a short or
/// malformed message throws <see cref="NetReadException"/>, which drops that message and nothing else.
/// </summary>
public ref struct NetReader
{
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> data;

    public NetReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        Position = 0;
    }

    public int Position { get; private set; }
    public readonly int Remaining => data.Length - Position;

    public byte ReadByte() => Take(1)[0];

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new NetReadException($"{b} is not a yes/no byte"),
    };

    public uint ReadPackedUInt32()
    {
        byte a0 = ReadByte();
        if (a0 <= 240) return a0;
        if (a0 <= 248)
        {
            byte a1 = ReadByte();
            return 240u + 256u * (a0 - 241u) + a1;
        }
        if (a0 == 249)
        {
            ReadOnlySpan<byte> s = Take(2);
            return 2288u + 256u * s[0] + s[1];
        }
        if (a0 == 250)
        {
            ReadOnlySpan<byte> s = Take(3);
            return s[0] | (uint)s[1] << 8 | (uint)s[2] << 16;
        }
        if (a0 == 251) return BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        throw new NetReadException($"{a0} does not start a packed 32-bit integer");
    }

    public int ReadPackedInt32() => unchecked((int)ReadPackedUInt32());

    public Rgba ReadColor() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public Vec3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quat ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>Reads a string; count 0 reads as the empty text. Bytes that are not UTF-8 make the message malformed.</summary>
    public string ReadString()
    {
        ushort count = ReadUInt16();
        if (count == 0) return "";
        if (count >= NetWriter.MaxStringBytes) throw new NetReadException($"string of {count} bytes is too long");
        try
        {
            return strictUtf8.GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new NetReadException("string is not UTF-8");
        }
    }

    /// <summary>Checks that the message holds nothing after what was read; trailing bytes make it malformed.</summary>
    public readonly void ExpectEnd()
    {
        if (Remaining != 0) throw new NetReadException($"{Remaining} unexpected bytes at the end");
    }

    public ReadOnlySpan<byte> ReadBytes(int count)
    {
        if (count < 0) throw new NetReadException($"negative length {count}");
        return Take(count);
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining) throw new NetReadException($"needs {count} bytes at {Position}, {Remaining} left");
        ReadOnlySpan<byte> span = data.Slice(Position, count);
        Position += count;
        return span;
    }
}

/// <summary>A received message that is shorter than it claims or holds a value that cannot be.</summary>
public sealed class NetReadException(string message) : Exception(message);
