using System.Text.RegularExpressions;

/// <summary>Keeps the login token out of log lines: its value in a reply's JSON text is written as "***".</summary>
internal static partial class LogMask
{
    public const string Hidden = "***";

    public static string Reply(string text) => TokenMember().Replace(text, $"$1\"{Hidden}\"");

    // "token": followed by a string (escapes included) or any other JSON value up to the next delimiter.
    [GeneratedRegex("(\"token\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"|[^,}\\]\\s]+)", RegexOptions.IgnoreCase)]
    private static partial Regex TokenMember();
}
