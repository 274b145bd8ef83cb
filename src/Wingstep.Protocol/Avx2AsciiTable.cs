using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Wingstep.Protocol;

/// <summary>
/// A 128-entry byte table looked up 32 bytes at a time with AVX2, for tables that give control characters (0-31)
/// all one value: six 16-entry rows, one per high nibble 2-7, each shuffled by the low nibble, and the right row
/// picked by a tree of blends on bits 4, 5 and 6. A byte of 128 or above looks up nothing meaningful, so callers
/// check the input's top bits themselves.
/// </summary>
internal readonly struct Avx2AsciiTable
{
    private readonly Vector256<byte> _control;
    private readonly Vector256<byte> _row2;
    private readonly Vector256<byte> _row3;
    private readonly Vector256<byte> _row4;
    private readonly Vector256<byte> _row5;
    private readonly Vector256<byte> _row6;
    private readonly Vector256<byte> _row7;

    /// <exception cref="ArgumentException">A table not of 128 entries, or one that tells control characters apart.</exception>
    public Avx2AsciiTable(ReadOnlySpan<byte> table)
    {
        if (table.Length != 128) throw new ArgumentException("The table needs 128 entries.", nameof(table));
        if (table[..32].ContainsAnyExcept(table[0])) throw new ArgumentException("The table must map every control character alike.", nameof(table));
        _control = Vector256.Create(table[0]);
        _row2 = Row(table, 2);
        _row3 = Row(table, 3);
        _row4 = Row(table, 4);
        _row5 = Row(table, 5);
        _row6 = Row(table, 6);
        _row7 = Row(table, 7);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector256<byte> Lookup(Vector256<byte> input)
    {
        // The blend reads each byte's top bit; doubling a byte moves its bit 6 there, doubling again bit 5, then 4.
        var bit6 = input + input;
        var bit5 = bit6 + bit6;
        var bit4 = bit5 + bit5;
        var rows23 = Avx2.BlendVariable(Avx2.Shuffle(_row2, input), Avx2.Shuffle(_row3, input), bit4);
        var rows45 = Avx2.BlendVariable(Avx2.Shuffle(_row4, input), Avx2.Shuffle(_row5, input), bit4);
        var rows67 = Avx2.BlendVariable(Avx2.Shuffle(_row6, input), Avx2.Shuffle(_row7, input), bit4);
        var rows0to3 = Avx2.BlendVariable(_control, rows23, bit5);
        var rows4to7 = Avx2.BlendVariable(rows45, rows67, bit5);
        return Avx2.BlendVariable(rows0to3, rows4to7, bit6);
    }

    private static Vector256<byte> Row(ReadOnlySpan<byte> table, int row)
    {
        var part = Vector128.Create(table.Slice(row * 16, 16));
        return Vector256.Create(part, part);
    }
}
