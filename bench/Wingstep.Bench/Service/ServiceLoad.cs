using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Wingstep.Engine.Diagnostics;
using Wingstep.Protocol;
using Wingstep.Service.Hosting;
using Wingstep.Service.Wire;

namespace Wingstep.Bench.Service;

/// <summary>
/// Requests per second and p99 latency of <c>/login</c> and <c>/gem/cost</c> under 50 concurrent connections
/// on loopback, beside a trivial endpoint of the same Kestrel host in the same run; the ratio is the figure.
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- service [seconds]</c>.
/// </summary>
internal static class ServiceLoad
{
    private const int Connections = 50;
    private const string AppId = "540000";
    private const string TrivialPath = "/bench/trivial";

    private static readonly WireKeys Keys = new();

    public static async Task RunAsync(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        Log.SetSinks();
        Console.WriteLine($"{Connections} connections, {seconds} s per run after 2 s warm-up, {Environment.ProcessorCount} cores");
        foreach (var mode in new[] { WireMode.Plain, WireMode.Aes })
        {
            await RunModeAsync(mode, TimeSpan.FromSeconds(seconds));
        }
    }

    private static async Task RunModeAsync(WireMode mode, TimeSpan duration)
    {
        var folder = Path.Combine(Path.GetTempPath(), "wingstep-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            await using var app = await StartAsync(new ServiceOptions
            {
                DatabasePath = Path.Combine(folder, "bench.db"),
                Encoding = mode,
                Sandbox = true,
            });
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections })
            {
                BaseAddress = new Uri(address),
            };
            var aes = mode == WireMode.Aes;

            // One account per connection, logged in and funded for the spends.
            var identities = new (string Token, string Uid)[Connections];
            for (var i = 0; i < Connections; i++)
            {
                var login = await PostAsync(http, "/login", LoginBody(i, aes), aes);
                identities[i] = ((string)login["data"]!["token"]!, (string)login["data"]!["uid"]!);
                var funded = await PostAsync(http, "/gem/add", GemBody(i, identities[i], 1_000_000_000, aes), aes);
                if ((int)funded["code"]! != 1) throw new InvalidOperationException("Funding failed: " + funded);
            }

            var cost = await PostAsync(http, "/gem/cost", GemBody(0, identities[0], 1, aes), aes);
            if ((int)cost["code"]! != 1) throw new InvalidOperationException("Spending failed: " + cost);

            var load = new LoadGenerator(http, Connections, TimeSpan.FromSeconds(2), duration);
            bool Succeeded(byte[] body) => (int)Decode(body, aes)["code"]! == 1;
            var trivial = await load.RunAsync($"{mode} trivial", TrivialPath, i => LoginBody(i, aes));
            // Spends first: the login run replaces the tokens the spends carry.
            var costs = await load.RunAsync($"{mode} /gem/cost", "/gem/cost", i =>
                GemBody(i, identities[i], 1, aes), Succeeded);
            var logins = await load.RunAsync($"{mode} /login", "/login", i => LoginBody(i, aes), Succeeded);

            Console.WriteLine(trivial);
            foreach (var result in new[] { costs, logins })
            {
                Console.WriteLine($"{result}   ratio to trivial {result.RequestsPerSecond / trivial.RequestsPerSecond:F2}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The service's own composition plus one endpoint that does nothing, on the same Kestrel host.</summary>
    private static async Task<WebApplication> StartAsync(ServiceOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        builder.AddGameService(options);
        var app = builder.Build();
        app.MapGameService();
        app.MapPost(TrivialPath, () => "ok");
        await app.StartAsync();
        return app;
    }

    private static string LoginBody(int connection, bool aes) =>
        Body(connection, null, new JsonObject
        {
            ["appid"] = AppId, ["openid"] = 1, ["openkey"] = 1, ["os"] = "pc", ["plat"] = 1, ["uuid"] = 1,
        }, aes);

    private static string GemBody(int connection, (string Token, string Uid) identity, int gem, bool aes) =>
        Body(connection, identity, new JsonObject { ["gem"] = gem, ["uuid"] = identity.Uid }, aes);

    /// <summary>A request body as the game writes it.</summary>
    private static string Body(int connection, (string Token, string Uid)? identity, JsonObject parameters, bool aes)
    {
        var body = new StringBuilder($"appid={AppId}&os=2&plat=1&deviceid=bench-{connection}");
        if (identity is { } id) body.Append("&token=").Append(id.Token).Append("&uuid=").Append(id.Uid);
        var json = parameters.ToJsonString(new() { WriteIndented = true, IndentSize = 2, NewLine = "\n" });
        return body.Append("&encryptdata=").Append(WireCodec.EncodeParam(json, aes, Keys)).ToString();
    }

    private static async Task<JsonObject> PostAsync(HttpClient http, string path, string body, bool aes)
    {
        using var reply = await http.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));
        reply.EnsureSuccessStatusCode();
        return Decode(await reply.Content.ReadAsByteArrayAsync(), aes);
    }

    private static JsonObject Decode(byte[] body, bool aes) =>
        JsonNode.Parse(WireCodec.DecodeReply(body, aes, Keys).TrimEnd('\0'))!.AsObject();
}
