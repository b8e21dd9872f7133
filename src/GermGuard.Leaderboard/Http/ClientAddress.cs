using System.Net;
using System.Net.Sockets;

namespace GermGuard.Leaderboard.Http;

/// <summary>
/// The bucket a client's requests are counted in: an IPv4 address, or the /64 an IPv6 address lies
/// in (a home or a host is handed at least a /64, so one address each would be no limit at all).
/// Behind a proxy named with --trusted-proxy, the address is the one the proxy forwarded.
/// </summary>
internal static class ClientAddress
{
    public static string Of(HttpContext http) => KeyOf(http.Connection.RemoteIpAddress);

    public static string KeyOf(IPAddress? address)
    {
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes) + "/64";
    }
}
