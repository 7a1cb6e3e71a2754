using System.Net;
using KwRacer.Engine.Networking;

namespace KwRacer.Networking.Tests;

/// <summary>The cookies of the connect handshake: bound to one address and port, one server's key, and a lifetime.</summary>
public class HandshakeTests
{
    private const long Now = 1_000_000;
    private static readonly IPEndPoint Client = new(IPAddress.Parse("203.0.113.7"), 40000);

    private static byte[] CookieFor(CookieJar jar, IPEndPoint remote, long now)
    {
        Assert.True(ConnectHandshake.TryReadChallenge(jar.Challenge(remote, now), out byte[] cookie));
        return cookie;
    }

    public static TheoryData<string, IPEndPoint, long, bool> Echoes => new()
    {
        { "the same address, at once", Client, Now, true },
        { "the same address, just before it expires", Client, Now + ConnectHandshake.CookieLifetimeMs - 1, true },
        { "the same address, once expired", Client, Now + ConnectHandshake.CookieLifetimeMs, false },
        { "from before it was made", Client, Now - ConnectHandshake.CookieLifetimeMs - 1, false },
        { "another port", new IPEndPoint(Client.Address, Client.Port + 1), Now, false },
        { "another address", new IPEndPoint(IPAddress.Parse("203.0.113.8"), Client.Port), Now, false },
        { "the address as IPv6", new IPEndPoint(Client.Address.MapToIPv6(), Client.Port), Now, true },
        { "an IPv6 address sharing its first bytes", new IPEndPoint(IPAddress.Parse("cb00:7107::"), Client.Port), Now, false },
    };

    [Theory]
    [MemberData(nameof(Echoes))]
    public void A_cookie_is_valid_only_from_the_address_it_was_sent_to_and_only_while_it_lives(string what, IPEndPoint from, long at, bool valid)
    {
        var jar = new CookieJar();
        Assert.True(jar.IsValid(from, CookieFor(jar, Client, Now), at) == valid, what);
    }

    [Fact]
    public void A_cookie_from_another_server_or_changed_in_any_byte_is_refused()
    {
        var jar = new CookieJar();
        Assert.False(jar.IsValid(Client, CookieFor(new CookieJar(), Client, Now), Now));
        byte[] cookie = CookieFor(jar, Client, Now);
        for (int i = 0; i < cookie.Length; i++)
        {
            byte[] changed = (byte[])cookie.Clone();
            changed[i] ^= 0x01;
            Assert.False(jar.IsValid(Client, changed, Now), $"byte {i} changed");
        }
        Assert.False(jar.IsValid(Client, cookie.AsSpan(1), Now));
    }

    [Fact]
    public void A_request_speaks_this_protocol_with_no_cookie_or_one_whole_cookie()
    {
        byte[] cookie = CookieFor(new CookieJar(), Client, Now);
        Assert.True(ConnectHandshake.TryReadRequest(ConnectHandshake.Request([]), out ReadOnlySpan<byte> none));
        Assert.Equal(0, none.Length);
        Assert.True(ConnectHandshake.TryReadRequest(ConnectHandshake.Request(cookie), out ReadOnlySpan<byte> echoed));
        Assert.Equal(cookie, echoed.ToArray());
        Assert.False(ConnectHandshake.TryReadRequest(ConnectHandshake.Request(cookie.AsSpan(1)), out _));
        Assert.False(ConnectHandshake.TryReadRequest("\u0009\u0000KwRacer/1"u8, out _));
    }
}
