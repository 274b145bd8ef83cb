using System.Buffers.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Wingstep.Protocol;

namespace Wingstep.Bench.Net;

/// <summary>
/// The codec against the platform's Base64 on the same 64 KiB, both directions: the platform's UTF-8 routines
/// on bytes are the baseline (the codec must reach at least half their speed), beside the string routines and
/// the codec's plain loop that the fast path stands in for.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CodecBench
{
    private readonly CodecAlphabet _alphabet = new WireKeys().Codec;
    private byte[] _data = [];
    private byte[] _codec = [];
    private byte[] _base64Utf8 = [];
    private string _base64 = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[64 * 1024];
        new Random(1).NextBytes(_data);
        _codec = Codec.Encode(_data, _alphabet);
        _base64 = Convert.ToBase64String(_data);
        _base64Utf8 = System.Text.Encoding.ASCII.GetBytes(_base64);
        // Which vector path ran, so runs with AVX-512 or AVX2 switched off (DOTNET_EnableAVX512F=0,
        // DOTNET_EnableAVX2=0) show that they did.
        Console.WriteLine($"// Codec path: {Codec.BestPath}");
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Encode")]
    public byte[] Utf8Base64Encode()
    {
        var output = new byte[Base64.GetMaxEncodedToUtf8Length(_data.Length)];
        Base64.EncodeToUtf8(_data, output, out _, out _);
        return output;
    }

    [Benchmark]
    [BenchmarkCategory("Encode")]
    public string Base64Encode() => Convert.ToBase64String(_data);

    [Benchmark]
    [BenchmarkCategory("Encode")]
    public byte[] CodecEncode() => Codec.Encode(_data, _alphabet);

    [Benchmark]
    [BenchmarkCategory("Encode")]
    public byte[] CodecEncodeLoop()
    {
        var output = new byte[(_data.Length + 2) / 3 * 4];
        Codec.EncodeGroups(_data, output, _alphabet);
        return output;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Decode")]
    public byte[] Utf8Base64Decode()
    {
        var output = new byte[Base64.GetMaxDecodedFromUtf8Length(_base64Utf8.Length)];
        Base64.DecodeFromUtf8(_base64Utf8, output, out _, out _);
        return output;
    }

    [Benchmark]
    [BenchmarkCategory("Decode")]
    public byte[] Base64Decode() => Convert.FromBase64String(_base64);

    [Benchmark]
    [BenchmarkCategory("Decode")]
    public byte[] CodecDecode() => Codec.Decode(_codec, _alphabet);

    [Benchmark]
    [BenchmarkCategory("Decode")]
    public byte[]? CodecDecodeLoop() => Codec.DecodeGroups(_codec, _alphabet, VectorPath.Scalar);
}
