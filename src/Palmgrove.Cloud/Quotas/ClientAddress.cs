using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;

namespace Palmgrove.Cloud.Quotas;

/// <summary>
/// The address a request is counted against: the connection's own peer, never a forwarded-for header, which any
/// client can write.
/// </summary>
internal static class ClientAddress
{
    public static string Of(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            return address.MapToIPv4().ToString();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        // One IPv6 subscriber is handed a whole /64; counting single addresses would let it take a new one a request.
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
