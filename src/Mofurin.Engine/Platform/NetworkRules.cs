using System;
using System.Net;
using System.Net.Sockets;

namespace Mofurin.Engine.Platform;

/// <summary>
/// Which addresses lie in the player's own network or machine: loopback, private, link-local and "this host". What a
/// list from the internet names there is not fetched or opened, so a hostile list cannot aim the game at a router.
/// </summary>
public static class NetworkRules
{
    /// <summary>Whether the address is loopback, private, link-local or unspecified (IPv4, IPv6, or IPv4 inside IPv6).</summary>
    public static bool IsLocalAddress(IPAddress ip)
    {
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (IPAddress.IsLoopback(ip)) return true;
        if (ip.AddressFamily == AddressFamily.InterNetwork)
        {
            var b = ip.GetAddressBytes();
            return b[0] == 0                                   // "this host" (0.0.0.0 reaches the machine itself)
                || b[0] == 10                                  // private
                || b[0] == 172 && (b[1] & 0xf0) == 16          // private 172.16/12
                || b[0] == 192 && b[1] == 168                  // private
                || b[0] == 169 && b[1] == 254;                 // link-local
        }
        if (ip.AddressFamily == AddressFamily.InterNetworkV6)
        {
            if (ip.Equals(IPAddress.IPv6None)) return true;   // ::, the unspecified address
            var b = ip.GetAddressBytes();
            return (b[0] & 0xfe) == 0xfc                       // unique local fc00::/7
                || b[0] == 0xfe && (b[1] & 0xc0) == 0x80       // link-local fe80::/10
                || b[0] == 0xfe && (b[1] & 0xc0) == 0xc0;      // site-local fec0::/10 (deprecated, still private)
        }
        return false;
    }

    /// <summary>Whether an address's host, as written, is in the player's own network: "localhost", a name under it, or a local IP literal.</summary>
    public static bool NamesLocalHost(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        string host = uri.IdnHost.TrimEnd('.');
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IsLocalAddress(ip);
    }
}
