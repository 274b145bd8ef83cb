using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Wingstep.Protocol;

/// <summary>Form-style escaping of texts carried in request bodies and replies, over their UTF-8 bytes.</summary>
public static class UrlEscaping
{
    // The 25 reserved characters written as %xx besides controls and non-ASCII bytes.
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
    private const string HexDigits = "0123456789abcdef";
    private static readonly bool[] Escaped = BuildEscapeTable();

    /// <summary>Space → "+", reserved, control and non-ASCII bytes → %xx (lower case), the rest as they are.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var bytes = Encoding.UTF8.GetBytes(text);
        var length = EscapedLength(bytes);
        if (length == text.Length && !text.Contains(' ', StringComparison.Ordinal)) return text;
        var escaped = length <= 1024 ? stackalloc byte[length] : new byte[length];
        Escape(bytes, escaped);
        return Encoding.ASCII.GetString(escaped);
    }

    /// <summary>The length of <see cref="Escape(ReadOnlySpan{byte}, Span{byte})"/>'s output for these UTF-8 bytes.</summary>
    public static int EscapedLength(ReadOnlySpan<byte> utf8)
    {
        var length = utf8.Length;
        foreach (var b in utf8)
        {
            if (Escaped[b]) length += 2;
        }
        return length;
    }

    /// <summary>
    /// <see cref="Escape(string)"/> on UTF-8 bytes, writing the escaped text's ASCII bytes; the destination must
    /// hold <see cref="EscapedLength"/> bytes.
    /// </summary>
    /// <returns>The bytes written.</returns>
    public static int Escape(ReadOnlySpan<byte> utf8, Span<byte> destination)
    {
        var j = 0;
        foreach (var b in utf8)
        {
            if (b == ' ')
            {
                destination[j++] = (byte)'+';
            }
            else if (Escaped[b])
            {
                destination[j + 2] = (byte)HexDigits[b & 0xF];
                destination[j + 1] = (byte)HexDigits[b >> 4];
                destination[j] = (byte)'%';
                j += 3;
            }
            else
            {
                destination[j++] = b;
            }
        }
        return j;
    }

    /// <summary>"+" → space, %xx (either case) → that byte, read back as UTF-8; anything else stays.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? Unescape(string? text)
    {
        if (text is null || (!text.Contains('%', StringComparison.Ordinal) && !text.Contains('+', StringComparison.Ordinal))) return text;
        var bytes = Encoding.UTF8.GetBytes(text);
        return Encoding.UTF8.GetString(bytes, 0, Unescape(bytes));
    }

    /// <summary><see cref="Unescape(string)"/> on bytes, in place: the unescaped bytes are the first ones of <paramref name="bytes"/>.</summary>
    /// <returns>How many bytes the unescaped text has.</returns>
    public static int Unescape(Span<byte> bytes)
    {
        var n = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            var b = bytes[i];
            if (b == '+')
            {
                bytes[n++] = (byte)' ';
            }
            else if (b == '%' && i + 2 < bytes.Length && HexValue(bytes[i + 1]) is var hi and >= 0 && HexValue(bytes[i + 2]) is var lo and >= 0)
            {
                bytes[n++] = (byte)((hi << 4) | lo);
                i += 2;
            }
            else
            {
                bytes[n++] = b;
            }
        }
        return n;
    }

    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    private static bool[] BuildEscapeTable()
    {
        var table = new bool[256];
        for (var b = 0; b < 256; b++) table[b] = b < 0x20 || b > 0x7E || Reserved.Contains((char)b, StringComparison.Ordinal);
        return table;
    }
}
