using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using Wingstep.Protocol;
using Wingstep.Service.Endpoints;
using Wingstep.Service.Hosting;
using Wingstep.Service.Wire;
using Wingstep.Service.Wire.Replies;

namespace Wingstep.Bench.Service;

/// <summary>
/// One protocol request through the exchange with no server and no store: the body read and split, the
/// parameters decoded, a reply encoded and written, on an in-memory request. The reply is either the same every
/// time (as the pack list or an empty heartbeat) or new every time (as a balance), in each wire mode. Bytes
/// allocated per request are the memory column; the in-memory request itself costs about the same in every row.
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- --filter '*ProtocolPathBench*'</c>.
/// </summary>
[MemoryDiagnoser]
public class ProtocolPathBench
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wingstep-protocol-bench-" + Guid.NewGuid().ToString("N"));
    private ProtocolExchange _exchange = null!;
    private byte[] _body = [];
    private int _balance;

    [Params(WireMode.Plain, WireMode.Aes)]
    public WireMode Mode { get; set; }

    [Params(false, true)]
    public bool NewReplies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        var keys = new WireKeys();
        var options = new ServiceOptions { DatabasePath = Path.Combine(_folder, "bench.db"), Encoding = Mode, Keys = keys };
        _exchange = new ProtocolExchange(new ServiceCodec(Mode, keys), options, NullLogger<ProtocolExchange>.Instance);
        var json = new JsonObject { ["gem"] = 1, ["uuid"] = "100001" }.ToJsonString(Wingstep.Protocol.WireJson.Indented);
        _body = Encoding.UTF8.GetBytes($"appid=540000&os=2&plat=1&deviceid=bench-1&token={new string('a', 64)}&uuid=100001&encryptdata="
                                       + WireCodec.EncodeParam(json, Mode == WireMode.Aes, keys));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public Task Request()
    {
        var http = new DefaultHttpContext();
        http.Request.Method = "POST";
        http.Request.Body = new MemoryStream(_body, writable: false);
        http.Request.ContentLength = _body.Length;
        http.Response.Body = Stream.Null;
        return _exchange.RunAsync(http, (_, _) => ValueTask.FromResult(Envelope.Ok(new GemData(NewReplies ? ++_balance : 1))));
    }
}
