using System.Text.RegularExpressions;

/// <summary>
/// What of a reply or a request's parameters may reach a log line: a reply's first <see cref="ReplyPrefixLength"/>
/// characters, and in either the values of the secrets (the login token, a run's ticket, a payment form's token)
/// written as "***".
/// </summary>
internal static partial class LogMask
{
    public const string Hidden = "***";

    /// <summary>Enough for every reply of the service; a longer one is cut, so a hostile reply cannot fill the log.</summary>
    public const int ReplyPrefixLength = 4096;

    public static string Reply(string text)
    {
        if (text.Length <= ReplyPrefixLength) return Secrets(text);
        // Cut before masking: a token cut short at the end is matched by the bare-value branch and masked too.
        return $"{Secrets(text[..ReplyPrefixLength])}… ({text.Length} characters in all)";
    }

    /// <summary>JSON text with the secrets' values masked.</summary>
    public static string Secrets(string json) => SecretMember().Replace(json, $"$1\"{Hidden}\"");

    // "token", "ticket" or "formtoken": followed by a string (escapes included) or any other JSON value up to the next delimiter.
    [GeneratedRegex("(\"(?:token|ticket|formtoken)\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"|[^,}\\]\\s]+)", RegexOptions.IgnoreCase)]
    private static partial Regex SecretMember();
}
