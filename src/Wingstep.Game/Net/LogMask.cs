using System.Text.RegularExpressions;

/// <summary>
/// What of a reply may reach a log line: its first <see cref="ReplyPrefixLength"/> characters, with the login
/// token's value written as "***".
/// </summary>
internal static partial class LogMask
{
    public const string Hidden = "***";

    /// <summary>Enough for every reply of the service; a longer one is cut, so a hostile reply cannot fill the log.</summary>
    public const int ReplyPrefixLength = 4096;

    public static string Reply(string text)
    {
        if (text.Length <= ReplyPrefixLength) return TokenMember().Replace(text, $"$1\"{Hidden}\"");
        // Cut before masking: a token cut short at the end is matched by the bare-value branch and masked too.
        var prefix = TokenMember().Replace(text[..ReplyPrefixLength], $"$1\"{Hidden}\"");
        return $"{prefix}… ({text.Length} characters in all)";
    }

    // "token": followed by a string (escapes included) or any other JSON value up to the next delimiter.
    [GeneratedRegex("(\"token\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"|[^,}\\]\\s]+)", RegexOptions.IgnoreCase)]
    private static partial Regex TokenMember();
}
