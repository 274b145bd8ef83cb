using System.Runtime.Intrinsics.X86;

namespace Wingstep.Protocol.Tests;

/// <summary>
/// The codec on every vector path this processor has (the platform's encoder plus renamed symbols, the block
/// decoder) against the plain loops they stand in for.
/// </summary>
public class CodecPathTests
{
    private static readonly CodecAlphabet Alphabet = new WireKeys().Codec;

    public static TheoryData<int> Paths => [.. SupportedPaths.Select(p => (int)p)];

    private static readonly int[] Lengths = [0, 1, 2, 3, 4, 5, 31, 32, 33, 47, 48, 49, 63, 64, 65, 95, 96, 97, 191, 192, 193, 1000, 65_536];

    public static TheoryData<int, int> PathsAndLengths
    {
        get
        {
            var cases = new TheoryData<int, int>();
            foreach (var path in SupportedPaths)
            {
                foreach (var length in Lengths) cases.Add((int)path, length);
            }
            return cases;
        }
    }

    private static IEnumerable<VectorPath> SupportedPaths => Enum.GetValues<VectorPath>().Where(Supported);

    [Theory]
    [MemberData(nameof(PathsAndLengths))]
    public void Random_bytes_encode_and_decode_exactly_as_the_loop_does(int path, int length)
    {
        var random = new Random(length);
        for (var round = 0; round < 20; round++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            var slow = new byte[(length + 2) / 3 * 4];
            Codec.EncodeGroups(data, slow, Alphabet);

            var text = Codec.Encode(data, Alphabet, (VectorPath)path);

            Assert.Equal(slow, text);
            if (length == 0) continue;
            Assert.Equal(data, Codec.Decode(text, Alphabet, (VectorPath)path));
        }
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Hostile_texts_decode_exactly_as_the_loop_does(int path)
    {
        // Alphabet symbols mixed with what the block decoder must read as the loop does: padding anywhere,
        // characters outside the alphabet, line breaks, the "@" stand-in, bytes above 127, and unused low bits set.
        var symbols = Alphabet.EncodingTable;
        var strays = new byte[] { Alphabet.PlaceHolder, (byte)' ', (byte)'\n', (byte)'\r', (byte)'\t', (byte)'@', (byte)'=', (byte)'~', 0, 0x7F, 0x80, 0xC3, 0xFF };
        var random = new Random(7);
        for (var round = 0; round < 4000; round++)
        {
            var length = random.Next(1, 40) * 4 + (round % 7 == 0 ? random.Next(0, 4) : 0);
            var text = new byte[length];
            var strayChance = round % 4 == 0 ? 0.0 : random.NextDouble() * 0.2;
            for (var i = 0; i < length; i++)
            {
                text[i] = random.NextDouble() < strayChance ? strays[random.Next(strays.Length)] : symbols[random.Next(64)];
            }
            if (round % 3 == 0) text[^1] = Alphabet.PlaceHolder;
            if (round % 6 == 0) text[^2] = Alphabet.PlaceHolder;

            Assert.Equal(Reference(text), Outcome(() => Codec.Decode(text, Alphabet, (VectorPath)path)));
        }
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_translation_path_agrees_with_the_table(int path)
    {
        var table = new byte[128];
        var random = new Random(path);
        for (var i = 0; i < 128; i++) table[i] = i < 32 || random.Next(5) == 0 ? AsciiTranslation.Unmapped : (byte)random.Next(128);
        foreach (var length in new[] { 0, 1, 31, 32, 33, 63, 64, 65, 127, 128, 129, 1000 })
        {
            for (var round = 0; round < 50; round++)
            {
                // Mostly mapped ASCII, now and then an unmapped entry or a byte above 127.
                var source = new byte[length];
                for (var i = 0; i < length; i++)
                {
                    var b = (byte)random.Next(128);
                    while (table[b] == AsciiTranslation.Unmapped) b = (byte)random.Next(128);
                    source[i] = round % 3 == 0 && random.Next(length) == 0 ? (byte)random.Next(256) : b;
                }
                var expected = source.Select(b => b < 128 ? table[b] : AsciiTranslation.Unmapped).ToArray();
                var destination = new byte[length];

                var mapped = AsciiTranslation.TryTranslate(source, destination, table, (VectorPath)path);

                Assert.Equal(expected.All(b => b != AsciiTranslation.Unmapped), mapped);
                if (mapped) Assert.Equal(expected, destination);
            }
        }
    }

    /// <summary>The loop alone: what the codec has always given, or the refusal it has always thrown.</summary>
    private static string Reference(byte[] text) => Outcome(() =>
    {
        var kept = Codec.DropNonAscii(text, Alphabet.PlaceHolder).ToArray();
        if (kept.Length < 4 || kept.Length % 4 != 0) throw new FormatException();
        return Codec.DecodeGroups(kept, Alphabet, VectorPath.Scalar)!;
    });

    private static string Outcome(Func<byte[]> decode)
    {
        try
        {
            return Convert.ToHexString(decode());
        }
        catch (FormatException)
        {
            return "refused";
        }
    }

    private static bool Supported(VectorPath path) => path switch
    {
        VectorPath.Vbmi => Avx512Vbmi.IsSupported,
        VectorPath.Avx2 => Avx2.IsSupported,
        _ => true,
    };
}
