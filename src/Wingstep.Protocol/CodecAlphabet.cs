namespace Wingstep.Protocol;

/// <summary>
/// The codec's symbol tables, assembled from the deployment's pieces: character k of the interleaved sequence
/// is character k / 5 of piece k % 5; the padding character is taken out of it and the rest, in order, are the
/// 64 symbols.
/// </summary>
public sealed class CodecAlphabet
{
    private const int PieceCount = 5;
    private const int PieceLength = 13;

    // Characters a form body would turn into something else, and the "#" stand-in.
    private const string FormUnsafe = "&=+% @";

    private const string StandardSymbols = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";

    public CodecAlphabet(IReadOnlyList<string> pieces, char padding)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        if (pieces.Count != PieceCount || pieces.Any(p => p is null || p.Length != PieceLength))
        {
            throw new ArgumentException($"The codec alphabet needs {PieceCount} pieces of {PieceLength} characters.", nameof(pieces));
        }

        var sequence = new char[PieceCount * PieceLength];
        for (var k = 0; k < sequence.Length; k++) sequence[k] = pieces[k % PieceCount][k / PieceCount];

        if (sequence.Count(c => c == padding) != 1)
        {
            throw new ArgumentException($"The codec padding '{padding}' must occur exactly once in the pieces.", nameof(padding));
        }
        var symbols = sequence.Where(c => c != padding).ToArray();
        if (symbols.Distinct().Count() != 64) throw new ArgumentException("The codec alphabet needs 64 distinct characters.", nameof(pieces));
        if (sequence.Any(c => c >= 128 || char.IsControl(c) || FormUnsafe.Contains(c)))
        {
            throw new ArgumentException($"The codec alphabet must be printable ASCII without any of \"{FormUnsafe}\".", nameof(pieces));
        }
        if (!symbols.Contains('#')) throw new ArgumentException("The codec alphabet must contain '#'.", nameof(pieces));

        PlaceHolder = (byte)padding;
        EncodingTable = symbols.Select(c => (byte)c).ToArray();
        DecodingTable = new byte[128];
        for (var i = 0; i < EncodingTable.Length; i++) DecodingTable[EncodingTable[i]] = (byte)i;

        // The same layout as standard Base64, so the platform's encoder does the bit work and a table renames the symbols.
        FromStandard = new byte[128];
        Array.Fill(FromStandard, AsciiTranslation.Unmapped);
        for (var i = 0; i < EncodingTable.Length; i++) FromStandard[StandardSymbols[i]] = EncodingTable[i];
        FromStandard['='] = PlaceHolder;
    }

    public byte PlaceHolder { get; }

    /// <summary>Symbol value → character.</summary>
    public byte[] EncodingTable { get; }

    /// <summary>Character → symbol value; 0 for characters outside the alphabet.</summary>
    public byte[] DecodingTable { get; }

    /// <summary>Standard Base64 character (and "=") → this alphabet's character (and padding); others unmapped.</summary>
    internal byte[] FromStandard { get; }
}
