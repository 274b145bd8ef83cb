using BenchmarkDotNet.Attributes;

namespace Wingstep.Bench.Net;

/// <summary>The codec against the platform's Base64 on the same 64 KiB, both directions.</summary>
[MemoryDiagnoser]
public class CodecBench
{
    private byte[] _data = [];
    private byte[] _codec = [];
    private string _base64 = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[64 * 1024];
        new Random(1).NextBytes(_data);
        _codec = NetTool.encodebyte(_data);
        _base64 = Convert.ToBase64String(_data);
    }

    [Benchmark(Baseline = true)]
    public string Base64Encode() => Convert.ToBase64String(_data);

    [Benchmark]
    public byte[] CodecEncode() => NetTool.encodebyte(_data);

    [Benchmark]
    public byte[] Base64Decode() => Convert.FromBase64String(_base64);

    [Benchmark]
    public byte[] CodecDecode() => NetTool.decodebyte(_codec);
}
