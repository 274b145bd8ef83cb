using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Wingstep.Service.Hosting;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Hosting;

public sealed class HealthCheckTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_node_on_a_working_store_is_alive_and_ready(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var host = await GameServiceHost.StartAsync(new ServiceOptions { DatabasePath = database.Target });
        using var http = new HttpClient { BaseAddress = new Uri(host.BaseAddress) };

        Assert.Equal((HttpStatusCode.OK, "alive"), await CheckAsync(http, "/healthz"));
        Assert.Equal((HttpStatusCode.OK, "ready"), await CheckAsync(http, "/readyz"));
    }

    [SkippableFact]
    public async Task Readiness_on_PostgreSQL_is_lost_while_the_database_refuses_connections_and_comes_back_with_it()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        await using var host = await GameServiceHost.StartAsync(new ServiceOptions { DatabasePath = database.Target });
        using var http = new HttpClient { BaseAddress = new Uri(host.BaseAddress) };
        var name = new NpgsqlConnectionStringBuilder(database.Target).Database;
        Assert.Equal(HttpStatusCode.OK, (await CheckAsync(http, "/readyz")).Status);

        await AdminAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS false;",
            $"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}';");
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "not ready: the store does not take writes"),
            await UntilAsync(http, HttpStatusCode.ServiceUnavailable));
        Assert.Equal((HttpStatusCode.OK, "alive"), await CheckAsync(http, "/healthz"));

        await AdminAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS true;");
        Assert.Equal((HttpStatusCode.OK, "ready"), await UntilAsync(http, HttpStatusCode.OK));
    }

    [Fact]
    public async Task A_store_stopped_after_a_disk_fault_makes_the_node_unready_and_says_why()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var store = database.Open();
        var readiness = new Readiness(store, TimeProvider.System);
        Assert.Null(await readiness.ReasonNotReadyAsync());

        store.Status.StopWrites("the disk failed a sync", DateTimeOffset.UtcNow);

        Assert.Equal("the store has stopped taking writes: the disk failed a sync", await readiness.ReasonNotReadyAsync());
    }

    [Fact]
    public async Task On_SIGTERM_a_node_turns_unready_finishes_the_request_in_flight_and_exits_0()
    {
        using var folder = new TempFolder();
        using var node = await ServiceNode.StartAsync(new Dictionary<string, string>
        {
            ["WINGSTEP_SERVICE_DB"] = folder.File("service.db"),
            ["WINGSTEP_SERVICE_SANDBOX"] = "true",
            ["WINGSTEP_SERVICE_DRAINSECONDS"] = "2",
        });
        using var http = new HttpClient { BaseAddress = new Uri(node.BaseAddress) };
        var client = new ProtocolClient(http, WireMode.Plain, "drain-device");
        await client.LoginAsync();

        // A request whose body is still arriving when the signal comes is in flight through the whole drain.
        var body = Encoding.ASCII.GetBytes(client.Body(new JsonObject { ["gem"] = 7, ["uuid"] = client.Uid }));
        using var socket = new TcpClient();
        await socket.ConnectAsync(new Uri(node.BaseAddress).Host, new Uri(node.BaseAddress).Port);
        var stream = socket.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"POST /gem/add HTTP/1.1\r\nHost: test\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n\r\n"));
        await stream.WriteAsync(body.AsMemory(0, 10));
        await stream.FlushAsync();

        node.Terminate();
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "not ready: shutting down"), await UntilAsync(http, HttpStatusCode.ServiceUnavailable));

        await stream.WriteAsync(body.AsMemory(10));
        var reply = await new StreamReader(stream).ReadToEndAsync();
        Assert.StartsWith("HTTP/1.1 200", reply);
        Assert.Equal(0, await node.ExitCodeAsync(TimeSpan.FromSeconds(20)));
    }

    private static async Task<(HttpStatusCode Status, string Text)> CheckAsync(HttpClient http, string path)
    {
        using var reply = await http.GetAsync(path);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Asks <c>/readyz</c> as a balancer does, a few times a second, until it answers with the status.</summary>
    private static async Task<(HttpStatusCode Status, string Text)> UntilAsync(HttpClient http, HttpStatusCode status)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            var answer = await CheckAsync(http, "/readyz");
            if (answer.Status == status || DateTime.UtcNow > deadline) return answer;
            await Task.Delay(100);
        }
    }

    private static async Task AdminAsync(params string[] statements)
    {
        await using var admin = new NpgsqlConnection(TestDatabase.Server);
        await admin.OpenAsync();
        foreach (var sql in statements)
        {
            await using var command = new NpgsqlCommand(sql, admin);
            await command.ExecuteNonQueryAsync();
        }
    }
}
