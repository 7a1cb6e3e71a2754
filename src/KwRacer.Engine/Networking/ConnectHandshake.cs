using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;

namespace KwRacer.Engine.Networking;

/// <summary>
/// The return-routability check in front of every connection. A connect request carries the protocol
/// key and, from the second attempt on, a cookie. A request without a valid cookie is refused at once
/// with a challenge: a cookie bound to the sender's address and port, made with a key known only to this
/// server, that expires after <see cref="CookieLifetimeMs"/>. Only a sender that received the challenge
/// can echo it, so a forged source address gets one small packet and never a connection slot. The
/// challenge is smaller than the request, so the server never sends an unverified source more bytes
/// than it received from it.
/// </summary>
public static class ConnectHandshake
{
    /// <summary>How long a cookie stays valid: enough for the client's retried connect requests.</summary>
    public const int CookieLifetimeMs = 10_000;

    private const int ExpirySize = 8;
    private const int TagSize = 16;
    public const int CookieSize = ExpirySize + TagSize;

    private static ReadOnlySpan<byte> Key => "KwRacer/2"u8;

    /// <summary>What a refusal's data starts with, so a client can tell a challenge from a full server.</summary>
    public enum Refusal : byte { Challenge = 1, Full = 2, WrongVersion = 3 }

    /// <summary>The connect request's data: the protocol key, then the cookie when there is one.</summary>
    public static byte[] Request(ReadOnlySpan<byte> cookie)
    {
        var data = new byte[Key.Length + cookie.Length];
        Key.CopyTo(data);
        cookie.CopyTo(data.AsSpan(Key.Length));
        return data;
    }

    /// <summary>Splits a connect request's data; false when it does not speak this protocol.</summary>
    public static bool TryReadRequest(ReadOnlySpan<byte> data, out ReadOnlySpan<byte> cookie)
    {
        cookie = default;
        if (!data.StartsWith(Key)) return false;
        cookie = data[Key.Length..];
        return cookie.Length is 0 or CookieSize;
    }

    /// <summary>The cookie a challenge refusal carries; false for any other refusal.</summary>
    public static bool TryReadChallenge(ReadOnlySpan<byte> refusal, out byte[] cookie)
    {
        cookie = [];
        if (refusal.Length != 1 + CookieSize || refusal[0] != (byte)Refusal.Challenge) return false;
        cookie = refusal[1..].ToArray();
        return true;
    }

    public static Refusal? RefusalOf(ReadOnlySpan<byte> refusal) => refusal.Length > 0 ? (Refusal)refusal[0] : null;

    /// <summary>The cookie a whole connect request datagram ends with (its data is its tail), or nothing.</summary>
    internal static ReadOnlySpan<byte> CookieAtEnd(ReadOnlySpan<byte> datagram)
    {
        int start = datagram.Length - CookieSize;
        if (start - Key.Length < 1 || !datagram[(start - Key.Length)..start].SequenceEqual(Key)) return default;
        return datagram[start..];
    }
}

/// <summary>Makes and checks one server's cookies, with a key drawn when the server starts; safe on any thread.</summary>
internal sealed class CookieJar
{
    private const int TagInput = 1 + 16 + 2 + 8;
    private readonly byte[] key = RandomNumberGenerator.GetBytes(32);

    /// <summary>A challenge refusal for that address: the refusal kind, then expiry and tag.</summary>
    public byte[] Challenge(IPEndPoint remote, long nowMs)
    {
        var refusal = new byte[1 + ConnectHandshake.CookieSize];
        refusal[0] = (byte)ConnectHandshake.Refusal.Challenge;
        long expires = nowMs + ConnectHandshake.CookieLifetimeMs;
        BinaryPrimitives.WriteInt64LittleEndian(refusal.AsSpan(1), expires);
        Tag(remote, expires, refusal.AsSpan(9));
        return refusal;
    }

    public bool IsValid(IPEndPoint remote, ReadOnlySpan<byte> cookie, long nowMs)
    {
        if (cookie.Length != ConnectHandshake.CookieSize) return false;
        long expires = BinaryPrimitives.ReadInt64LittleEndian(cookie);
        if (expires <= nowMs || expires > nowMs + ConnectHandshake.CookieLifetimeMs) return false;
        Span<byte> expected = stackalloc byte[16];
        Tag(remote, expires, expected);
        return CryptographicOperations.FixedTimeEquals(expected, cookie[8..]);
    }

    /// <summary>The first 16 bytes of the HMAC of address, port and expiry.</summary>
    private void Tag(IPEndPoint remote, long expires, Span<byte> into)
    {
        IPAddress address = remote.Address.IsIPv4MappedToIPv6 ? remote.Address.MapToIPv4() : remote.Address;
        Span<byte> input = stackalloc byte[TagInput];
        input.Clear();
        address.TryWriteBytes(input[1..], out int length);
        input[0] = (byte)length;
        BinaryPrimitives.WriteUInt16LittleEndian(input[17..], (ushort)remote.Port);
        BinaryPrimitives.WriteInt64LittleEndian(input[19..], expires);
        Span<byte> hash = stackalloc byte[32];
        HMACSHA256.HashData(key, input, hash);
        hash[..16].CopyTo(into);
    }
}
