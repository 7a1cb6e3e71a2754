using System.Buffers.Binary;
using System.Text;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Networking;

/// <summary>
/// Writes the wire primitives into one reusable buffer (little-endian, packed integers), so building a
/// message allocates nothing. Writing past the capacity throws <see cref="NetWriteException"/>.
/// </summary>
public sealed class NetWriter
{
    /// <summary>Strings of this many UTF-8 bytes or more do not fit the 16-bit count and are refused.</summary>
    public const int MaxStringBytes = 32768;

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly byte[] buffer;

    public NetWriter(int capacity) => buffer = new byte[capacity];

    public int Position { get; private set; }
    public int Capacity => buffer.Length;

    /// <summary>The bytes written so far.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Position);

    public void Reset() => Position = 0;

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    /// <summary>Overwrites two bytes already written, for lengths filled in when a message is finished.</summary>
    public void PatchUInt16(int position, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(position, 2), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>Packed unsigned integer: 1 byte up to 240, 2 up to 2287, 3 up to 67823, 4 below 2^24, else 5.</summary>
    public void WritePackedUInt32(uint value)
    {
        if (value <= 240)
        {
            WriteByte((byte)value);
        }
        else if (value <= 2287)
        {
            Span<byte> s = Reserve(2);
            s[0] = (byte)((value - 240) / 256 + 241);
            s[1] = (byte)((value - 240) % 256);
        }
        else if (value <= 67823)
        {
            Span<byte> s = Reserve(3);
            s[0] = 249;
            s[1] = (byte)((value - 2288) / 256);
            s[2] = (byte)((value - 2288) % 256);
        }
        else if (value < 16777216)
        {
            Span<byte> s = Reserve(4);
            s[0] = 250;
            s[1] = (byte)value;
            s[2] = (byte)(value >> 8);
            s[3] = (byte)(value >> 16);
        }
        else
        {
            Span<byte> s = Reserve(5);
            s[0] = 251;
            BinaryPrimitives.WriteUInt32LittleEndian(s[1..], value);
        }
    }

    /// <summary>A signed integer goes out as its 32-bit pattern, packed; negative values take five bytes.</summary>
    public void WritePackedInt32(int value) => WritePackedUInt32(unchecked((uint)value));

    public void WriteColor(Rgba color)
    {
        WriteFloat(color.r);
        WriteFloat(color.g);
        WriteFloat(color.b);
        WriteFloat(color.a);
    }

    public void WriteVector3(Vec3 v)
    {
        WriteFloat(v.x);
        WriteFloat(v.y);
        WriteFloat(v.z);
    }

    public void WriteQuaternion(Quat q)
    {
        WriteFloat(q.x);
        WriteFloat(q.y);
        WriteFloat(q.z);
        WriteFloat(q.w);
    }

    /// <summary>A 16-bit byte count and the UTF-8 bytes; null goes out as count 0.</summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteUInt16(0);
            return;
        }
        int count = utf8.GetByteCount(value);
        if (count >= MaxStringBytes) throw new NetWriteException("Serialize(string) too long: " + count);
        int start = Position;
        WriteUInt16((ushort)count);
        try
        {
            utf8.GetBytes(value, Reserve(count));
        }
        catch (NetWriteException)
        {
            Position = start;
            throw;
        }
    }

    /// <summary>A reference to a networked object is its instance id.</summary>
    public void WriteObjectReference(NetworkIdentity? identity) => WritePackedUInt32(identity?.netId ?? 0);

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    private Span<byte> Reserve(int count)
    {
        if (count > buffer.Length - Position)
            throw new NetWriteException($"Message too long: {Position + count} bytes do not fit the {buffer.Length}-byte buffer.");
        Span<byte> span = buffer.AsSpan(Position, count);
        Position += count;
        return span;
    }
}

/// <summary>A value that cannot be put on the wire: too long a string, or a message past its buffer.</summary>
public sealed class NetWriteException(string message) : Exception(message);
