using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using NetCore;

namespace Wingstep.Bench.Net;

/// <summary>One request body for the login parameters: JSON → form escape → AES or codec, with the pairs around it.</summary>
[MemoryDiagnoser]
public class RequestBodyBench
{
    private readonly HttpManager _manager = new();
    private readonly JsonObject _login = new()
    {
        ["appid"] = "540000",
        ["openid"] = 1,
        ["openkey"] = 1,
        ["os"] = "pc",
        ["plat"] = 1,
        ["uuid"] = 1,
    };

    [Params(true, false)]
    public bool Aes { get; set; }

    [GlobalSetup]
    public void Setup() => NetTool.useAes = Aes;

    [Benchmark]
    public string LoginBody() => _manager.BuildRequest(_login).Wire;
}
