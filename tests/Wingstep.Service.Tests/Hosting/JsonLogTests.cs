using System.Text.Json.Nodes;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Hosting;

public sealed class JsonLogTests
{
    private static readonly string[] Levels = ["information", "warning", "error"];

    [Fact]
    public async Task Json_logs_are_one_object_a_line_with_the_requests_path_and_status_and_no_secret()
    {
        const string secret = "payment-secret-never-logged";
        using var folder = new TempFolder();
        using var node = await ServiceNode.StartAsync(new Dictionary<string, string>
        {
            ["WINGSTEP_SERVICE_DB"] = folder.File("service.db"),
            ["WINGSTEP_SERVICE_SANDBOX"] = "true",
            ["WINGSTEP_SERVICE_PAYMENTSECRET"] = secret,
            ["WINGSTEP_SERVICE_LOGFORMAT"] = "json",
            ["WINGSTEP_SERVICE_DRAINSECONDS"] = "0",
        });
        using var http = new HttpClient { BaseAddress = new Uri(node.BaseAddress) };
        var client = new ProtocolClient(http, WireMode.Plain, "log-device");
        await client.LoginAsync();
        var page = await http.GetStringAsync(await client.PayPagePathAsync());
        var formToken = TestService.FormTokenOf(page);
        using (await http.PostAsync("/pay-wap.html", new FormUrlEncodedContent(
                   [new("roleid", client.Uid!), new("packid", "1"), new("formtoken", formToken)]))) { }
        using (await client.PostRawAsync("/gem/cost", client.Body("%%not-the-codec%%"))) { }
        node.Terminate();
        Assert.Equal(0, await node.ExitCodeAsync(TimeSpan.FromSeconds(20)));

        var lines = node.Output.Where(line => line.Length > 0).Select(line => JsonNode.Parse(line)!.AsObject()).ToList();
        Assert.All(lines, line =>
        {
            Assert.True(DateTime.TryParse((string?)line["time"], out _));
            Assert.Contains((string?)line["level"], Levels);
            Assert.False(string.IsNullOrEmpty((string?)line["category"]));
            Assert.False(string.IsNullOrEmpty((string?)line["message"]));
        });
        var refused = Assert.Single(lines, line => ((string)line["message"]!).StartsWith("Refused"));
        Assert.Equal(("/gem/cost", 400), ((string?)refused["path"], (int?)refused["status"]));
        Assert.Contains(lines, line => ((string)line["message"]!).Contains("shutting down"));

        var all = string.Join('\n', node.Output);
        foreach (var hidden in new[] { secret, client.Token!, formToken, Uri.EscapeDataString(formToken) })
            Assert.DoesNotContain(hidden, all);
    }
}
