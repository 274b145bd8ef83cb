using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Wingstep.Protocol;

/// <summary>
/// Byte-for-byte translation of ASCII through a 128-entry table, vectorised where the processor allows. An
/// entry of <see cref="Unmapped"/> (and any input byte of 128 or above) makes the translation fail.
/// </summary>
internal static class AsciiTranslation
{
    public const byte Unmapped = 0x80;

    /// <summary>The ways of translating, widest first; a processor may lack any but the last.</summary>
    internal enum Path
    {
        Vbmi,
        Avx2,
        Scalar,
    }

    internal static Path Best => Avx512Vbmi.IsSupported ? Path.Vbmi : Avx2.IsSupported ? Path.Avx2 : Path.Scalar;

    /// <summary>Writes table[source[i]] to destination[i]; false when some byte had no mapping.</summary>
    public static bool TryTranslate(ReadOnlySpan<byte> source, Span<byte> destination, ReadOnlySpan<byte> table) =>
        TryTranslate(source, destination, table, Best);

    /// <summary><see cref="TryTranslate(ReadOnlySpan{byte}, Span{byte}, ReadOnlySpan{byte})"/> on a given path, which the processor must support.</summary>
    internal static bool TryTranslate(ReadOnlySpan<byte> source, Span<byte> destination, ReadOnlySpan<byte> table, Path path)
    {
        if (table.Length != 128) throw new ArgumentException("The table needs 128 entries.", nameof(table));
        if (destination.Length < source.Length) throw new ArgumentException("The destination is shorter than the source.", nameof(destination));
        var i = 0;
        var flags = 0;
        if (path == Path.Vbmi && source.Length >= Vector512<byte>.Count)
        {
            i = TranslateVbmi(source, destination, table, out flags);
        }
        else if (path == Path.Avx2 && source.Length >= Vector256<byte>.Count)
        {
            i = TranslateAvx2(source, destination, table, out flags);
        }
        for (; i < source.Length; i++)
        {
            var b = source[i];
            var mapped = b < 128 ? table[b] : Unmapped;
            destination[i] = mapped;
            flags |= mapped;
        }
        return (flags & Unmapped) == 0;
    }

    private static int TranslateVbmi(ReadOnlySpan<byte> source, Span<byte> destination, ReadOnlySpan<byte> table, out int flags)
    {
        var lower = Vector512.Create(table[..64]);
        var upper = Vector512.Create(table[64..]);
        var high = Vector512.Create(Unmapped);
        var seen = Vector512<byte>.Zero;
        var i = 0;
        for (; i + Vector512<byte>.Count <= source.Length; i += Vector512<byte>.Count)
        {
            var input = Vector512.Create(source.Slice(i, Vector512<byte>.Count));
            // The permutation reads 7 index bits; an input byte of 128 or above is flagged by its own top bit.
            var mapped = Avx512Vbmi.PermuteVar64x8x2(lower, input, upper);
            seen |= mapped | (input & high);
            mapped.CopyTo(destination.Slice(i, Vector512<byte>.Count));
        }
        flags = (seen & high) == Vector512<byte>.Zero ? 0 : Unmapped;
        return i;
    }

    private static int TranslateAvx2(ReadOnlySpan<byte> source, Span<byte> destination, ReadOnlySpan<byte> table, out int flags)
    {
        // Eight 16-entry tables, one per high nibble 0-7, each repeated in both lanes for the in-lane shuffle.
        var t0 = Row(table, 0);
        var t1 = Row(table, 1);
        var t2 = Row(table, 2);
        var t3 = Row(table, 3);
        var t4 = Row(table, 4);
        var t5 = Row(table, 5);
        var t6 = Row(table, 6);
        var t7 = Row(table, 7);
        var step = Vector256.Create((byte)0x10);
        var high = Vector256.Create(Unmapped);
        var seen = Vector256<byte>.Zero;
        var i = 0;
        for (; i + Vector256<byte>.Count <= source.Length; i += Vector256<byte>.Count)
        {
            var input = Vector256.Create(source.Slice(i, Vector256<byte>.Count));
            // Row k looks up input - 16k; only 0-15 keep the top bit clear after the saturating offset, so every
            // other row (and any byte of 128 or above) gives 0 from the shuffle.
            var index = input;
            var mapped = Avx2.Shuffle(t0, InRow(index));
            index -= step;
            mapped |= Avx2.Shuffle(t1, InRow(index));
            index -= step;
            mapped |= Avx2.Shuffle(t2, InRow(index));
            index -= step;
            mapped |= Avx2.Shuffle(t3, InRow(index));
            index -= step;
            mapped |= Avx2.Shuffle(t4, InRow(index));
            index -= step;
            mapped |= Avx2.Shuffle(t5, InRow(index));
            index -= step;
            mapped |= Avx2.Shuffle(t6, InRow(index));
            index -= step;
            mapped |= Avx2.Shuffle(t7, InRow(index));
            seen |= mapped | (input & high);
            mapped.CopyTo(destination.Slice(i, Vector256<byte>.Count));
        }
        flags = (seen & high) == Vector256<byte>.Zero ? 0 : Unmapped;
        return i;
    }

    private static Vector256<byte> Row(ReadOnlySpan<byte> table, int row)
    {
        var part = Vector128.Create(table.Slice(row * 16, 16));
        return Vector256.Create(part, part);
    }

    /// <summary>0-15 stay a shuffle index (0x70-0x7F); anything else gets its top bit set.</summary>
    private static Vector256<byte> InRow(Vector256<byte> index) => Avx2.AddSaturate(index, Vector256.Create((byte)0x70));
}
