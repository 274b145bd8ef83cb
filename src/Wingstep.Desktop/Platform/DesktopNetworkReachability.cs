using System.Net;
using System.Net.NetworkInformation;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// The desktop's reachability of the game service. A service on this machine (a loopback address,
/// "localhost" or a name under ".localhost", which resolve to loopback) needs no network interface, so it
/// is always reachable; any other is reachable while the system reports a working interface. A desktop has
/// no carrier data path to tell apart: a working interface counts as a local network.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    private readonly bool _serviceIsLocal;
    private readonly Func<bool> _interfaceUp;

    public DesktopNetworkReachability(string serviceAddress)
        : this(serviceAddress, NetworkInterface.GetIsNetworkAvailable)
    {
    }

    /// <param name="interfaceUp">Whether the system reports a working network interface now.</param>
    internal DesktopNetworkReachability(string serviceAddress, Func<bool> interfaceUp)
    {
        _serviceIsLocal = IsLoopback(serviceAddress);
        _interfaceUp = interfaceUp;
    }

    public NetworkReachability Reachability =>
        _serviceIsLocal || _interfaceUp() ? NetworkReachability.LocalNetwork : NetworkReachability.NotReachable;

    /// <summary>True for an address whose host is on this machine whatever the network.</summary>
    public static bool IsLoopback(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        var host = uri.IdnHost;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}
