namespace Wingstep.Engine.Platform;

/// <summary>A desktop is taken to be on a local network; tests set another state.</summary>
public sealed class HeadlessNetworkReachability : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.LocalNetwork;
}
