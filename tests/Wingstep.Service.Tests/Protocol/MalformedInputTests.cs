/*
 * Sends the service bodies, parameters, sizes, chunks and paths it has to refuse, and checks how
 * each kind is refused. A body that cannot be read gets status 400 with a plain reason, while
 * readable JSON with a bad gem value gets a normal envelope with code 0 and a message. The tests
 * that log in first also check the account afterwards, since a refusal must leave token and
 * balance alone. The last test is the counterpart: an awkward but valid body must get through.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Wingstep.Protocol;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Protocol;

/// <summary>Input the service cannot use gets a clear refusal, never a trace, and changes nothing.</summary>
public sealed class MalformedInputTests
{
    /// <summary>
    /// Each builder takes the client, so that a body with encrypted content is encoded in that
    /// client's mode. The theory passes only the name and looks the builder up here, so names must
    /// be unique. The cut block is five bytes long, which cannot be a whole number of 16-byte AES
    /// blocks.
    /// </summary>
    private static readonly Dictionary<string, Func<ProtocolClient, string>> UnreadableBodies = new()
    {
        ["empty body"] = _ => "",
        ["no encryptdata"] = _ => "appid=540000&os=2&plat=1&deviceid=d",
        ["empty encryptdata"] = _ => "appid=540000&os=2&plat=1&deviceid=d&encryptdata=",
        ["no deviceid"] = c => c.Body(new JsonObject()).Replace("&deviceid=d", ""),
        ["no appid"] = c => c.Body(new JsonObject()).Replace("appid=540000&", ""),
        ["pair without ="] = c => "appid=540000&os&deviceid=d&encryptdata=" + Encrypt(c, "{}"),
        ["pair twice"] = c => c.Body(new JsonObject()) + "&deviceid=e",
        ["not decodable"] = _ => "appid=540000&deviceid=d&encryptdata=%%%%",
        ["cut AES block"] = _ => "appid=540000&deviceid=d&encryptdata=" + Convert.ToBase64String(new byte[5]),
        ["not JSON"] = c => c.Body(Encrypt(c, "hello")),
        ["JSON array"] = c => c.Body(Encrypt(c, "[1,2]")),
        ["JSON text"] = c => c.Body(Encrypt(c, "\"gem\"")),
        ["duplicate member"] = c => c.Body(Encrypt(c, """{"gem":1,"gem":2}""")),
        ["truncated JSON"] = c => c.Body(Encrypt(c, """{"gem":""")),
    };

    /// <summary>
    /// Crosses each name with both modes, so a new entry in UnreadableBodies is tested twice
    /// without further change.
    /// </summary>
    public static TheoryData<string, WireMode> UnreadableCases()
    {
        var cases = new TheoryData<string, WireMode>();
        foreach (var name in UnreadableBodies.Keys)
        {
            cases.Add(name, WireMode.Plain);
            cases.Add(name, WireMode.Aes);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(UnreadableCases))]
    public async Task An_unreadable_request_gets_400_with_a_reason_and_changes_nothing(string name, WireMode mode)
    {
        await using var service = await TestService.StartAsync(mode);
        var client = await service.LoggedInClientAsync("d");
        await client.AddAsync(40);
        var body = UnreadableBodies[name](client);

        // Each of these paths would leave a mark if it accepted the body: a login replaces the
        // token, and the other two change the balance.
        foreach (var path in new[] { "/login", "/gem/cost", "/gem/add" })
        {
            using var reply = await client.PostRawAsync(path, body);
            Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
            var reason = await reply.Content.ReadAsStringAsync();
            Assert.False(string.IsNullOrWhiteSpace(reason));
            // Lines of a .NET stack trace begin this way.
            Assert.DoesNotContain("   at ", reason);
        }

        // The token still works (no login went through) and the balance is untouched.
        var spent = await client.CostAsync(40);
        Assert.Equal(1, (int)spent["code"]!);
        // Spending exactly 40 proves both directions: it would be refused had anything been spent,
        // and would leave more than 0 had anything been added.
        Assert.Equal(0, (int)spent["data"]!["gem"]!);
    }

    /// <summary>
    /// These bodies decode and parse well, so the refusal comes as an envelope with code 0 instead
    /// of status 400. The value 99999999999 is whole but beyond the int maximum of 2147483647, and
    /// is refused with the same message as 1.5.
    /// </summary>
    [Theory]
    [InlineData("""{"uuid":"UID"}""", "missing")]
    [InlineData("""{"gem":null,"uuid":"UID"}""", "missing")]
    [InlineData("""{"gem":"12","uuid":"UID"}""", "whole number")]
    [InlineData("""{"gem":1.5,"uuid":"UID"}""", "whole number")]
    [InlineData("""{"gem":true,"uuid":"UID"}""", "whole number")]
    [InlineData("""{"gem":[12],"uuid":"UID"}""", "whole number")]
    [InlineData("""{"gem":99999999999,"uuid":"UID"}""", "whole number")]
    [InlineData("""{"gem":0,"uuid":"UID"}""", "at least 1")]
    [InlineData("""{"gem":-5,"uuid":"UID"}""", "at least 1")]
    public async Task A_bad_parameter_gets_an_envelope_with_a_message(string parameters, string expected)
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var client = await service.LoggedInClientAsync("d");
        await client.AddAsync(40);
        // The uid is known only after login, so the inline data holds the placeholder UID,
        // replaced here. The account is therefore valid and only gem is at fault.
        var json = JsonNode.Parse(parameters.Replace("UID", client.Uid))!.AsObject();

        foreach (var path in new[] { "/gem/cost", "/gem/add" })
        {
            var reply = await client.PostAsync(path, json);
            Assert.Equal(0, (int)reply["code"]!);
            Assert.Contains(expected, (string)reply["msg"]!);
        }

        // A fresh login reads the balance back: still the 40 added before the bad requests.
        Assert.Equal(40, (int)(await service.Client("d").LoginAsync())["gem"]!);
    }

    [Fact]
    public async Task A_body_over_64_KiB_gets_413_with_or_without_a_length()
    {
        await using var service = await TestService.StartAsync(WireMode.Aes);
        var client = service.Client("d");
        // The padding alone is 65,536 characters, so together with the other fields the body is
        // over the limit.
        var oversized = client.Body(new JsonObject()) + "&pad=" + new string('x', 64 * 1024);

        using var withLength = await client.PostRawAsync("/login", oversized);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, withLength.StatusCode);

        using var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(oversized)));
        chunked.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/login") { Content = chunked };
        // Chunked transfer sends no Content-Length, so the service can notice the size only while
        // reading the body.
        request.Headers.TransferEncodingChunked = true;
        using var withoutLength = await service.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, withoutLength.StatusCode);
    }

    /// <summary>
    /// Writes the request over a bare TCP connection, because HttpClient frames chunks itself and
    /// would not send a wrong size.
    /// </summary>
    [Fact]
    public async Task A_broken_chunked_body_is_the_client_s_fault_not_the_service_s()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var address = new Uri(service.BaseAddress);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(address.Host, address.Port);
        var stream = tcp.GetStream();
        // The headers are valid, so the fault shows only when the body is read: a chunk must start
        // with its size in hexadecimal.
        var request = "POST /login HTTP/1.1\r\nHost: localhost\r\nTransfer-Encoding: chunked\r\n"
            + "Content-Type: application/x-www-form-urlencoded\r\n\r\nnot-a-chunk-size\r\nappid=1\r\n0\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));

        using var reader = new StreamReader(stream, Encoding.ASCII);
        // Reading just the status line avoids waiting for the connection to close.
        var statusLine = await reader.ReadLineAsync();

        Assert.Equal("HTTP/1.1 400 Bad Request", statusLine);
    }

    /// <summary>
    /// Near misses of real paths: a bare prefix of /gem/cost, one letter more than /shop/list and
    /// one less than /pay-wap.html. A match by prefix would let some of them through.
    /// </summary>
    [Theory]
    [InlineData("POST", "/nowhere")]
    [InlineData("POST", "/gem")]
    [InlineData("GET", "/shop/lists")]
    [InlineData("POST", "/pay-wap.htm")]
    public async Task An_unknown_path_is_404(string method, string path)
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        using var reply = await service.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    /// <summary>
    /// A form decoder turns "+" into a space, which would spoil the Base64 text. The search varies
    /// the length as well as the content, because Base64 ends in "=" only when the byte count is
    /// not a multiple of three. First throws if none of the 10,000 candidates fits, so the test
    /// cannot pass without the three characters.
    /// </summary>
    [Fact]
    public async Task Base64_plus_slash_and_equals_in_encryptdata_reach_the_decoder_unchanged()
    {
        await using var service = await TestService.StartAsync(WireMode.Aes);
        var client = await service.LoggedInClientAsync("d");

        // Vary a member the service ignores until the cipher text holds all three characters a form decoder breaks.
        var parameters = Enumerable.Range(0, 10_000)
            .Select(n => new JsonObject { ["uuid"] = client.Uid, ["n"] = n, ["pad"] = new string('x', n % 16) })
            .First(p => WireCodec.EncodeParam(p.ToJsonString(), aes: true, ProtocolClient.Keys) is var e
                && e.Contains('+') && e.Contains('/') && e.EndsWith('='));

        Assert.Equal(1, (int)(await client.PostAsync("/shop/list", parameters))["code"]!);
    }

    /// <summary>
    /// Takes any text, so content that is not valid JSON can still be encoded properly and fail
    /// only at the parsing step.
    /// </summary>
    private static string Encrypt(ProtocolClient client, string json) => WireCodec.EncodeParam(json, client.Aes, ProtocolClient.Keys);
}
