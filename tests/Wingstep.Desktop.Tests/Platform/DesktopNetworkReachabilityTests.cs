/*
 * Checks that an address on this machine counts as reachable with the network interfaces down,
 * while other hosts need one up. The interface state comes in as a delegate, so the results do not
 * depend on the network of the machine running the tests.
 */
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Tests.Platform;

public sealed class DesktopNetworkReachabilityTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.8.9.10", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://api.wingstep.localhost:40123", true)]
    [InlineData("http://API.Wingstep.LOCALHOST", true)]
    [InlineData("http://wingstep.example", false)]
    [InlineData("http://localhost.example", false)]
    [InlineData("http://10.0.0.1", false)]
    [InlineData("not an address", false)]
    public void A_service_on_this_machine_is_reachable_without_any_network(string address, bool local)
    {
        Assert.Equal(local ? NetworkReachability.LocalNetwork : NetworkReachability.NotReachable,
            new DesktopNetworkReachability(address, interfaceUp: () => false).Reachability);
        // With it up, even the text that is no address gives LocalNetwork.
        Assert.Equal(NetworkReachability.LocalNetwork, new DesktopNetworkReachability(address, interfaceUp: () => true).Reachability);
    }
}
