/*
 * Checks that the login limit is counted per client address and touches neither other endpoints
 * nor other addresses. The second address is simulated by an HttpClient whose connections are
 * bound to another loopback address.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Protocol;

public sealed class LoginRateLimitTests
{
    [Fact]
    public async Task Logins_past_the_limit_of_one_address_get_429_while_other_addresses_and_endpoints_go_on()
    {
        // With the limit lowered to 3, the fourth login is the first one refused.
        await using var service = await TestService.StartAsync(WireMode.Plain, configure: o => o with { LoginsPerMinute = 3 });
        var client = service.Client("d");
        for (var i = 0; i < 3; i++) await client.LoginAsync();

        using var refused = await client.PostRawAsync("/login", client.Body(new JsonObject()));

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Contains("Too many logins", await refused.Content.ReadAsStringAsync());
        // The wait is in whole seconds and cannot exceed the one-minute span of the limit.
        Assert.InRange(int.Parse(refused.Headers.GetValues("Retry-After").Single()), 1, 60);
        // The token from the third login still works, so the refused login did not replace it.
        Assert.Equal(1, (int)(await client.PostForAccountAsync("/shop/list"))["code"]!);

        // The same device from another loopback address has a budget of its own.
        using var elsewhere = new HttpClient(new SocketsHttpHandler { ConnectCallback = FromAddressAsync(IPAddress.Parse("127.0.0.2")) })
        {
            BaseAddress = new Uri(service.BaseAddress),
        };
        // Device "d" again finds the first account created.
        Assert.Equal("Pilot100001", (string)(await new ProtocolClient(elsewhere, WireMode.Plain, "d").LoginAsync())["nickname"]!);
    }

    /// <summary>
    /// Builds a connect callback that binds the socket to the given local address before
    /// connecting; port 0 lets the system pick a free one. The stream takes ownership of the
    /// socket, so it is disposed here only if binding or connecting fails.
    /// </summary>
    private static Func<SocketsHttpConnectionContext, CancellationToken, ValueTask<Stream>> FromAddressAsync(IPAddress local) =>
        async (context, cancellation) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        };
}
