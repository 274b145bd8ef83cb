using System.Net;
using Wingstep.Protocol;
using Wingstep.Service.Hosting;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Hosting;

public sealed class GameServiceHostTests
{
    [Fact]
    public async Task Two_embedded_services_run_side_by_side_on_loopback_ports_of_their_own()
    {
        await using var first = await TestService.StartAsync(WireMode.Plain);
        await using var second = await TestService.StartAsync(WireMode.Aes);

        Assert.StartsWith("http://127.0.0.1:", first.BaseAddress);
        Assert.NotEqual(first.BaseAddress, second.BaseAddress);
        Assert.False(first.BaseAddress.EndsWith('/'));
        Assert.Equal(0, (int)(await second.Client("d").LoginAsync())["gem"]!);
    }

    [Fact]
    public async Task A_stopped_service_frees_its_port_and_a_restart_on_the_same_file_keeps_the_account()
    {
        using var folder = new TempFolder();
        string uid;
        string address;
        await using (var service = await TestService.StartAsync(WireMode.Plain, folder: folder))
        {
            var client = service.Client("d");
            uid = (string)(await client.LoginAsync())["uid"]!;
            await client.AddAsync(33);
            address = service.BaseAddress;
        }

        using (var probe = new HttpClient())
        {
            await Assert.ThrowsAsync<HttpRequestException>(() => probe.GetAsync(address + "/pay-wap.html"));
        }

        await using var restarted = await TestService.StartAsync(WireMode.Plain, folder: folder);
        var again = await restarted.Client("d").LoginAsync();
        Assert.Equal((uid, 33), ((string)again["uid"]!, (int)again["gem"]!));
    }

    [Fact]
    public async Task A_database_file_that_cannot_be_used_stops_the_start_with_its_name()
    {
        using var folder = new TempFolder();
        var path = folder.File("broken.db");
        File.WriteAllText(path, new string('x', 4096));

        var error = await Assert.ThrowsAsync<InvalidDataException>(() =>
            GameServiceHost.StartAsync(new ServiceOptions { DatabasePath = path }));

        Assert.Contains("broken.db", error.Message);
    }

    [Fact]
    public async Task A_service_keyed_differently_cannot_read_the_game_s_requests()
    {
        using var folder = new TempFolder();
        await using var host = await GameServiceHost.StartAsync(new ServiceOptions
        {
            DatabasePath = folder.File("k.db"),
            Encoding = WireMode.Aes,
            Keys = new WireKeys { AesKey = "another-key-0000" },
        });
        using var http = new HttpClient { BaseAddress = new Uri(host.BaseAddress) };
        var client = new ProtocolClient(http, WireMode.Aes, "d");

        using var reply = await client.PostRawAsync("/login", client.Body(new System.Text.Json.Nodes.JsonObject()));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }
}
