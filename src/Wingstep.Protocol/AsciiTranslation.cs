using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Wingstep.Protocol;

/// <summary>
/// Byte-for-byte translation of printable ASCII through a 128-entry table, vectorised where the processor allows.
/// An entry of <see cref="Unmapped"/> (and any input byte of 128 or above) makes the translation fail; control
/// characters are never mapped, which spares the vector lookup two of its eight rows.
/// </summary>
internal static class AsciiTranslation
{
    public const byte Unmapped = 0x80;

    /// <summary>Writes table[source[i]] to destination[i] on the given path, which the processor must support; false when some byte had no mapping.</summary>
    public static bool TryTranslate(ReadOnlySpan<byte> source, Span<byte> destination, ReadOnlySpan<byte> table, VectorPath path)
    {
        if (table.Length != 128) throw new ArgumentException("The table needs 128 entries.", nameof(table));
        if (table[..32].ContainsAnyExcept(Unmapped)) throw new ArgumentException("The table must leave control characters unmapped.", nameof(table));
        if (destination.Length < source.Length) throw new ArgumentException("The destination is shorter than the source.", nameof(destination));
        var i = 0;
        var flags = 0;
        if (path == VectorPath.Vbmi && source.Length >= Vector512<byte>.Count)
        {
            i = TranslateVbmi(source, destination, table, out flags);
        }
        else if (path == VectorPath.Avx2 && source.Length >= Vector256<byte>.Count)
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
        var rows = new Avx2AsciiTable(table);
        var high = Vector256.Create(Unmapped);
        var seen = Vector256<byte>.Zero;
        var i = 0;
        for (; i + Vector256<byte>.Count <= source.Length; i += Vector256<byte>.Count)
        {
            var input = Vector256.Create(source.Slice(i, Vector256<byte>.Count));
            var mapped = rows.Lookup(input);
            seen |= mapped | input;
            mapped.CopyTo(destination.Slice(i, Vector256<byte>.Count));
        }
        flags = (seen & high) == Vector256<byte>.Zero ? 0 : Unmapped;
        return i;
    }
}
