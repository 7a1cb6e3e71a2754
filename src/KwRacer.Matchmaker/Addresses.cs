using System.Net;
using System.Net.Sockets;

namespace KwRacer.Matchmaker;

/// <summary>Which addresses a host may name as its own for joiners to connect to.</summary>
public static class Addresses
{
    /// <summary>IPv4 blocks that are not public unicast: this network, private, shared, loopback, link-local, protocol, documentation, benchmarking, multicast, reserved.</summary>
    private static readonly (uint network, int bits)[] NotPublicV4 =
    [
        (0x00000000, 8), (0x0A000000, 8), (0x64400000, 10), (0x7F000000, 8), (0xA9FE0000, 16), (0xAC100000, 12),
        (0xC0000000, 24), (0xC0000200, 24), (0xC0586300, 24), (0xC0A80000, 16), (0xC6120000, 15), (0xC6336400, 24),
        (0xCB007100, 24), (0xE0000000, 4), (0xF0000000, 4),
    ];

    /// <summary>An IPv4 address written as IPv6 is the IPv4 address.</summary>
    public static IPAddress Canonical(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    public static bool IsPublicUnicast(IPAddress address)
    {
        address = Canonical(address);
        byte[] b = address.GetAddressBytes();
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            uint value = (uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]);
            return !NotPublicV4.Any(block => value >> (32 - block.bits) == block.network >> (32 - block.bits));
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return false;
        // Global unicast is 2000::/3, less the protocol assignments (2001::/23, Teredo among them), documentation (2001:db8::/32) and 6to4 (2002::/16).
        bool global = (b[0] & 0xE0) == 0x20;
        bool protocol = b[0] == 0x20 && b[1] == 0x01 && b[2] < 0x02;
        bool documentation = b[0] == 0x20 && b[1] == 0x01 && b[2] == 0x0D && b[3] == 0xB8;
        bool sixToFour = b[0] == 0x20 && b[1] == 0x02;
        return global && !protocol && !documentation && !sixToFour;
    }
}
