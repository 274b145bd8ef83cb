namespace Wingstep.Engine.Platform;

/// <summary>How the device is connected right now, as the platform reports it (no request is made).</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }

    bool IsReachable => Reachability != NetworkReachability.NotReachable;
}
