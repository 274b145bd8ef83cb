/*
 * Checks that the service addresses in NetMap are built from the label, port and base address in
 * force. The tests compare eight static addresses with a list of paths, and a state scope disposed
 * after each test keeps changed settings from reaching the next.
 */
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Net;

[Collection(SerialCollection.Name)]
public sealed class EndpointTests : IDisposable
{
    private readonly ClassWideStateScope _classWideState = new();

    public void Dispose() => _classWideState.Dispose();

    /// <summary>
    /// Read afresh on each call, so a rebuild is seen. The order must match Paths, since the two
    /// are compared item by item.
    /// </summary>
    private static string[] Urls() =>
        [NetMap.Heart_GetInfo, NetMap.CreatOpenInfo, NetMap.ChangePwd, NetMap.Login, NetMap.GetShopInfo, NetMap.CostGem, NetMap.AddGem, NetMap.ShopBuy];

    private static readonly string[] Paths =
        ["/sync/payresult", "/account/create", "/account/updatepwd", "/login", "/shop/list", "/gem/cost", "/gem/add", "/shop/buy"];

    [Fact]
    public void The_default_base_address_is_the_local_label_form()
    {
        Assert.Equal("http://api.wingstep.localhost", NetMap.masterurl);
        Assert.Equal(Paths.Select(p => "http://api.wingstep.localhost" + p), Urls());
    }

    [Theory]
    [InlineData("staging", null, null, "http://api.staging.localhost")]
    [InlineData("staging", 8080, null, "http://api.staging.localhost:8080")]
    [InlineData("staging", 8080, "http://127.0.0.1:5000/", "http://127.0.0.1:5000")]
    public void Setting_the_master_url_rebuilds_all_eight_urls(string label, int? port, string? baseAddress, string expected)
    {
        // The settings go first because assigning MasterURL builds the addresses from them. A full
        // base address overrides label and port and loses its trailing slash.
        DeploymentSettings.Current = new DeploymentSettings { ServicePort = port, ServiceBaseAddress = baseAddress };
        NetMap.MasterURL = label;

        Assert.Equal(expected, NetMap.masterurl);
        Assert.Equal(Paths.Select(p => expected + p), Urls());
    }
}
