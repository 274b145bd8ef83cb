namespace Wingstep.Engine.Diagnostics;

/// <summary>A level's name as log lines show it, without the reflection an enum's ToString costs on its first use.</summary>
internal static class LogLevelText
{
    public static string Of(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => level.ToString(),
    };
}
