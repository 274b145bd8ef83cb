using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Wingstep.Protocol;

/// <summary>
/// The codec's group loop on blocks of eight groups (AVX2) or sixteen (AVX-512 VBMI) at once: every character
/// looked up in the decoding table exactly as the loop reads it, so characters outside the alphabet are symbol 0
/// here too, then the 6-bit symbols packed into bytes.
/// </summary>
internal static class BlockDecoder
{
    // Symbols a, b, c, d: pairs a·64 + b, then groups (a·64 + b)·4096 + (c·64 + d), 24 bits in each 32.
    private const int PairWeights = 0x01400140;
    private const int GroupWeights = 0x00011000;

    // The three bytes of every 32-bit group, high byte first, one after another.
    private static readonly Vector512<byte> VbmiPack = Vector512.Create(PackOrder(64));
    private static readonly Vector256<byte> Avx2LanePack = Vector256.Create(Vector128.Create(PackOrder(16)), Vector128.Create(PackOrder(16)));

    /// <summary>
    /// Decodes blocks of text from its start, stopping before the last group (the loop reads its padding) and where a
    /// block's stores would run past the output.
    /// </summary>
    /// <returns>
    /// The characters read, three bytes written for every four; or -1 when the blocks held a byte of 128 or above,
    /// which the codec drops before reading.
    /// </returns>
    public static int Decode(ReadOnlySpan<byte> text, Span<byte> output, ReadOnlySpan<byte> decodingTable, VectorPath path) => path switch
    {
        VectorPath.Vbmi => DecodeVbmi(text, output, decodingTable),
        VectorPath.Avx2 => DecodeAvx2(text, output, decodingTable),
        _ => 0,
    };

    private static int DecodeVbmi(ReadOnlySpan<byte> text, Span<byte> output, ReadOnlySpan<byte> decodingTable)
    {
        var lower = Vector512.Create(decodingTable[..64]);
        var upper = Vector512.Create(decodingTable[64..]);
        var pairWeights = Vector512.Create(PairWeights).AsSByte();
        var groupWeights = Vector512.Create(GroupWeights).AsInt16();
        ref var source = ref MemoryMarshal.GetReference(text);
        ref var target = ref MemoryMarshal.GetReference(output);
        var seen = Vector512<byte>.Zero;
        var read = 0;
        var written = 0;
        // The loop's bounds keep every load and store inside the spans.
        while (read + Vector512<byte>.Count + 4 <= text.Length && written + Vector512<byte>.Count <= output.Length)
        {
            // The permutation reads 7 index bits; a byte of 128 or above is caught by its own top bit.
            var input = Vector512.LoadUnsafe(ref source, (nuint)read);
            seen |= input;
            var symbols = Avx512Vbmi.PermuteVar64x8x2(lower, input, upper);
            var groups = Avx512BW.MultiplyAddAdjacent(Avx512BW.MultiplyAddAdjacent(symbols, pairWeights), groupWeights);
            // Stores 64 bytes of which 48 count; the next block or the loop writes over the rest.
            Avx512Vbmi.PermuteVar64x8(groups.AsByte(), VbmiPack).StoreUnsafe(ref target, (nuint)written);
            read += Vector512<byte>.Count;
            written += 48;
        }
        return seen.ExtractMostSignificantBits() == 0 ? read : -1;
    }

    private static int DecodeAvx2(ReadOnlySpan<byte> text, Span<byte> output, ReadOnlySpan<byte> decodingTable)
    {
        var table = new Avx2AsciiTable(decodingTable);
        var pairWeights = Vector256.Create(PairWeights).AsSByte();
        var groupWeights = Vector256.Create(GroupWeights).AsInt16();
        ref var source = ref MemoryMarshal.GetReference(text);
        ref var target = ref MemoryMarshal.GetReference(output);
        var seen = Vector256<byte>.Zero;
        var read = 0;
        var written = 0;
        // The loop's bounds keep every load and store inside the spans; the upper lane's store ends at byte 28.
        while (read + Vector256<byte>.Count + 4 <= text.Length && written + 28 <= output.Length)
        {
            var input = Vector256.LoadUnsafe(ref source, (nuint)read);
            seen |= input;
            var symbols = table.Lookup(input);
            var groups = Avx2.MultiplyAddAdjacent(Avx2.MultiplyAddAdjacent(symbols, pairWeights), groupWeights);
            // Each lane's 12 bytes stored where they go, the lower lane's 4 spare bytes overwritten by the upper's,
            // the upper's by the next block or the loop.
            var packed = Avx2.Shuffle(groups.AsByte(), Avx2LanePack);
            packed.GetLower().StoreUnsafe(ref target, (nuint)written);
            packed.GetUpper().StoreUnsafe(ref target, (nuint)written + 12);
            read += Vector256<byte>.Count;
            written += 24;
        }
        return seen.ExtractMostSignificantBits() == 0 ? read : -1;
    }

    /// <summary>Byte indices taking the three low bytes of each 32-bit group, highest first; the spare places last.</summary>
    private static byte[] PackOrder(int length)
    {
        var order = new byte[length];
        for (var k = 0; k < length; k++) order[k] = k < length / 4 * 3 ? (byte)(k / 3 * 4 + 2 - k % 3) : (byte)0x80;
        return order;
    }
}
