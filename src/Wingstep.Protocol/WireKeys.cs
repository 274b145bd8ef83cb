namespace Wingstep.Protocol;

/// <summary>
/// The values both ends of the wire must share: the AES key and IV and the codec alphabet. The defaults are
/// the shipped deployment's; a deployment or a service configuration replaces them.
/// </summary>
public sealed class WireKeys
{
    private CodecAlphabet? _codec;
    private AesCipher? _cipher;

    /// <summary>AES key text, 16 ASCII characters.</summary>
    public string AesKey { get; init; } = "Tq8wLm2ZxRb4NvYe";

    /// <summary>AES initialisation vector text, 16 bytes of UTF-8.</summary>
    public string AesIV { get; init; } = "p7JdK3sHa9UcWf2G";

    /// <summary>
    /// The codec alphabet in five pieces of 13 characters: digits with three punctuation characters, then four
    /// pieces of letters. Interleaved one character at a time they give 65 characters: the padding and the 64
    /// symbols.
    /// </summary>
    public IReadOnlyList<string> CodecPieces { get; init; } =
        ["4#8_1.9036275", "qWeRtYuIoPaSd", "FgHjKlZxCvBnM", "QwErTyUiOpAsD", "fGhJkLzXcVbNm"];

    /// <summary>The codec's padding character; one of the pieces' characters, not a symbol.</summary>
    public char CodecPadding { get; init; } = '.';

    /// <summary>The codec tables, built on first use.</summary>
    /// <exception cref="ArgumentException">Pieces or padding that cannot make an alphabet.</exception>
    public CodecAlphabet Codec => _codec ??= new CodecAlphabet(CodecPieces, CodecPadding);

    /// <summary>The cipher of the key and IV, built on first use.</summary>
    /// <exception cref="ArgumentException">An IV that is not 16 bytes.</exception>
    public AesCipher Cipher => _cipher ??= new AesCipher(AesKey, AesIV);
}
