using System.Buffers;
using System.Buffers.Text;
using System.Diagnostics;
using System.Runtime.Intrinsics.X86;
using System.Text;

namespace Wingstep.Protocol;

/// <summary>
/// The codec: Base64's bit layout (RFC 4648 §4) with a deployment's own alphabet and padding, chosen so that
/// its text never needs escaping in a form body.
/// </summary>
public static class Codec
{
    /// <summary>The widest way through the vector code this processor has.</summary>
    internal static VectorPath BestPath { get; } = Avx512Vbmi.IsSupported ? VectorPath.Vbmi : Avx2.IsSupported ? VectorPath.Avx2 : VectorPath.Scalar;

    /// <summary>Codec text of a text's UTF-8 bytes, with "#" written as "@" so the text needs no escaping.</summary>
    public static string EncodeText(string text, CodecAlphabet alphabet)
    {
        var encoded = Encode(Encoding.UTF8.GetBytes(text), alphabet);
        return string.Create(encoded.Length, encoded, static (span, encoded) =>
        {
            for (var i = 0; i < encoded.Length; i++) span[i] = encoded[i] == '#' ? '@' : (char)encoded[i];
        });
    }

    /// <summary>Codec decoding of a text, read back as UTF-8; an "@" decodes as symbol 0, not as "#".</summary>
    /// <exception cref="FormatException">See <see cref="Decode"/>.</exception>
    public static string DecodeText(string text, CodecAlphabet alphabet) =>
        Encoding.UTF8.GetString(Decode(Encoding.UTF8.GetBytes(text), alphabet));

    /// <summary>Four characters for every three bytes, the last group padded.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> data, CodecAlphabet alphabet) => Encode(data, alphabet, BestPath);

    /// <summary><see cref="Encode(ReadOnlySpan{byte}, CodecAlphabet)"/> on a given path, which the processor must support.</summary>
    internal static byte[] Encode(ReadOnlySpan<byte> data, CodecAlphabet alphabet, VectorPath path)
    {
        ArgumentNullException.ThrowIfNull(alphabet);
        var output = new byte[(data.Length + 2) / 3 * 4];
        // Renaming byte by byte costs more than the loop saves; only vector renaming makes the platform's encoder pay.
        if (path == VectorPath.Scalar || !TryEncodeFast(data, output, alphabet, path)) EncodeGroups(data, output, alphabet);
        return output;
    }

    /// <summary>
    /// The bytes of codec text. Bytes of 128 and above are dropped first; other characters outside the alphabet
    /// (line breaks included) decode as symbol 0.
    /// </summary>
    /// <exception cref="FormatException">Fewer than four characters, or a length that is not a multiple of four.</exception>
    public static byte[] Decode(ReadOnlySpan<byte> data, CodecAlphabet alphabet) => Decode(data, alphabet, BestPath);

    /// <summary><see cref="Decode(ReadOnlySpan{byte}, CodecAlphabet)"/> on a given path, which the processor must support.</summary>
    internal static byte[] Decode(ReadOnlySpan<byte> data, CodecAlphabet alphabet, VectorPath path)
    {
        ArgumentNullException.ThrowIfNull(alphabet);
        // Text with nothing to drop, the usual case, is read where it lies, in one pass.
        if (data.Length >= 4 && data.Length % 4 == 0 && DecodeGroups(data, alphabet, path) is { } decoded) return decoded;
        var kept = DropNonAscii(data, alphabet.PlaceHolder);
        var n = kept.Length;
        if (n < 4) throw new FormatException($"Codec text of {n} characters is too short.");
        if (n % 4 != 0) throw new FormatException($"Codec text of {n} characters is not a whole number of groups.");
        return DecodeGroups(kept, alphabet, path) ?? throw new UnreachableException("Text without bytes of 128 and above was not read.");
    }

    /// <summary>The platform's Base64 encoder, then the symbols renamed; the same text as <see cref="EncodeGroups"/>.</summary>
    internal static bool TryEncodeFast(ReadOnlySpan<byte> data, Span<byte> output, CodecAlphabet alphabet, VectorPath path)
    {
        if (Base64.EncodeToUtf8(data, output, out _, out var written) != OperationStatus.Done || written != output.Length) return false;
        return AsciiTranslation.TryTranslate(output, output, alphabet.FromStandard, path);
    }

    internal static void EncodeGroups(ReadOnlySpan<byte> data, Span<byte> output, CodecAlphabet alphabet)
    {
        var table = alphabet.EncodingTable;
        var pad = alphabet.PlaceHolder;
        var full = data.Length - data.Length % 3;
        var j = 0;
        for (var i = 0; i < full; i += 3)
        {
            int b0 = data[i], b1 = data[i + 1], b2 = data[i + 2];
            output[j] = table[b0 >> 2];
            output[j + 1] = table[((b0 << 4) | (b1 >> 4)) & 0x3F];
            output[j + 2] = table[((b1 << 2) | (b2 >> 6)) & 0x3F];
            output[j + 3] = table[b2 & 0x3F];
            j += 4;
        }
        switch (data.Length - full)
        {
            case 1:
            {
                int b0 = data[full];
                output[j] = table[b0 >> 2];
                output[j + 1] = table[(b0 << 4) & 0x30];
                output[j + 2] = pad;
                output[j + 3] = pad;
                break;
            }
            case 2:
            {
                int b0 = data[full], b1 = data[full + 1];
                output[j] = table[b0 >> 2];
                output[j + 1] = table[((b0 << 4) | (b1 >> 4)) & 0x3F];
                output[j + 2] = table[(b1 << 2) & 0x3C];
                output[j + 3] = pad;
                break;
            }
        }
    }

    /// <summary>
    /// Whole groups of ASCII characters, or null when the text holds a byte of 128 or above (to be dropped first);
    /// a padding character anywhere but at the end decodes as symbol 0. The vector paths read all but the last few
    /// groups in blocks, the same way.
    /// </summary>
    internal static byte[]? DecodeGroups(ReadOnlySpan<byte> text, CodecAlphabet alphabet, VectorPath path)
    {
        var n = text.Length;
        var pad = alphabet.PlaceHolder;
        var table = alphabet.DecodingTable;
        var trim = text[n - 2] == pad ? 2 : text[n - 1] == pad ? 1 : 0;
        var output = new byte[n / 4 * 3 - trim];
        var start = BlockDecoder.Decode(text, output, table, path);
        if (start < 0) return null;
        var j = start / 4 * 3;
        for (var i = start; i < n; i += 4)
        {
            int c0 = text[i], c1 = text[i + 1], c2 = text[i + 2], c3 = text[i + 3];
            if ((c0 | c1 | c2 | c3) >= 128) return null;
            int s0 = table[c0], s1 = table[c1], s2 = table[c2], s3 = table[c3];
            var last = i + 4 == n;
            output[j++] = (byte)((s0 << 2) | (s1 >> 4));
            if (last && c2 == pad) break;
            output[j++] = (byte)((s1 << 4) | (s2 >> 2));
            if (last && c3 == pad) break;
            output[j++] = (byte)((s2 << 6) | s3);
        }
        return output;
    }

    /// <summary>The input without its bytes of 128 and above (the padding is kept whatever its value).</summary>
    internal static ReadOnlySpan<byte> DropNonAscii(ReadOnlySpan<byte> data, byte pad)
    {
        if (Ascii.IsValid(data)) return data;
        var kept = new byte[data.Length];
        var n = 0;
        foreach (var b in data)
        {
            if (b == pad || b < 128) kept[n++] = b;
        }
        return kept.AsSpan(0, n);
    }
}
