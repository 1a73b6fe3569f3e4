using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.Framework;

/// <summary>The device's own IP address, read from its network interfaces.</summary>
public static class NetWorkUtils
{
    static NetWorkUtils() => StaticState.Register(static () =>
    {
        Interfaces = SystemInterfaces;
        OsSupportsIPv6 = static () => Socket.OSSupportsIPv6;
    });

    /// <summary>Each interface's unicast addresses, in the order the system lists them; tests replace it.</summary>
    public static Func<IEnumerable<IReadOnlyList<IPAddress>>> Interfaces { get; set; } = SystemInterfaces;

    public static Func<bool> OsSupportsIPv6 { get; set; } = static () => Socket.OSSupportsIPv6;

    /// <summary>The first address of the family on the last interface that has one; "" when none has; null for IPv6 on a system without it.</summary>
    public static string? GetIP(ADDRESSFAM Addfam)
    {
        if (Addfam == ADDRESSFAM.IPv6 && !OsSupportsIPv6())
        {
            return null;
        }

        AddressFamily family = Addfam == ADDRESSFAM.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        string result = string.Empty;
        try
        {
            foreach (IReadOnlyList<IPAddress> addresses in Interfaces())
            {
                foreach (IPAddress address in addresses)
                {
                    if (address.AddressFamily == family)
                    {
                        result = address.ToString();
                        break;
                    }
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning("Cannot read the network interfaces: " + e.Message);
            return string.Empty;
        }

        return result;
    }

    private static IEnumerable<IReadOnlyList<IPAddress>> SystemInterfaces()
    {
        foreach (NetworkInterface item in NetworkInterface.GetAllNetworkInterfaces())
        {
            yield return item.GetIPProperties().UnicastAddresses.Select(static a => a.Address).ToArray();
        }
    }
}
