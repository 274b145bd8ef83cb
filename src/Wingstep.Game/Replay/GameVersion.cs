using System.Reflection;
using Wingstep.Engine.Replay;

namespace Wingstep.Game.Replay;

/// <summary>
/// The build's game version: the version with the commit it was built from. A recording plays the same only in the
/// build that made it, so every other version is refused.
/// </summary>
public static class GameVersion
{
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>Throws <see cref="RecordingException"/> when the recording was made by another build.</summary>
    public static void Check(RunRecording recording)
    {
        if (recording.GameVersion != Current)
        {
            throw new RecordingException($"it was recorded with game version {recording.GameVersion}, and this is {Current}");
        }
    }
}
