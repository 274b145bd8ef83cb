namespace Wingstep.Engine.Diagnostics;

/// <summary>A level's name as log lines show it, without the reflection an enum's ToString costs on its first use.</summary>
internal static class LogLevelText
{
    /// <summary>Characters of a line the sinks format on the stack; longer ones are made as a string.</summary>
    public const int StackLine = 512;

    public static string Of(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => level.ToString(),
    };
}
