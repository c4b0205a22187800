using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// A World's view of its device's own IPv4 addresses, for showing a host's address to the players who
/// want to join it on the same network. Tests replace <see cref="Source"/> with a fixed list.
/// </summary>
public sealed class LocalNetwork
{
    LocalNetwork()
    {
    }

    /// <summary>The local network of <paramref name="world"/>.</summary>
    public static LocalNetwork For(World world) => world.GetService(static _ => new LocalNetwork());

    /// <summary>The device's addresses: those its host name resolves to first, in that order, then those of its interfaces.</summary>
    public Func<IReadOnlyList<LocalAddress>> Source { get; set; } = ReadSystem;

    /// <summary>The address other devices on the network can reach this one at, or null when it has none.</summary>
    public string? FindHostAddress() => PickHostAddress(Source());

    /// <summary>
    /// The first address that another device could reach: loopback ("127.x") and link-local ("169.254.x")
    /// addresses never qualify, and one on an interface that is up goes before any that isn't.
    /// </summary>
    public static string? PickHostAddress(IEnumerable<LocalAddress> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        string? fallback = null;
        foreach (var c in candidates)
        {
            if (!IPAddress.TryParse(c.Address, out var ip) || ip.AddressFamily != AddressFamily.InterNetwork)
            {
                continue;
            }
            var bytes = ip.GetAddressBytes();
            if (IPAddress.IsLoopback(ip) || (bytes[0] == 169 && bytes[1] == 254) || ip.Equals(IPAddress.Any))
            {
                continue;
            }
            if (c.InterfaceUp)
            {
                return ip.ToString();
            }
            fallback ??= ip.ToString();
        }
        return fallback;
    }

    static IReadOnlyList<LocalAddress> ReadSystem()
    {
        var up = new HashSet<IPAddress>();
        var fromInterfaces = new List<LocalAddress>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                var isUp = nic.OperationalStatus == OperationalStatus.Up;
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                {
                    if (unicast.Address.AddressFamily != AddressFamily.InterNetwork)
                    {
                        continue;
                    }
                    if (isUp)
                    {
                        up.Add(unicast.Address);
                    }
                    fromInterfaces.Add(new LocalAddress(unicast.Address.ToString(), isUp));
                }
            }
        }
        catch (NetworkInformationException)
        {
        }
        var found = new List<LocalAddress>();
        try
        {
            foreach (var ip in Dns.GetHostAddresses(Dns.GetHostName()))
            {
                if (ip.AddressFamily == AddressFamily.InterNetwork)
                {
                    found.Add(new LocalAddress(ip.ToString(), up.Contains(ip)));
                }
            }
        }
        catch (SocketException)
        {
        }
        found.AddRange(fromInterfaces);
        return found;
    }
}
