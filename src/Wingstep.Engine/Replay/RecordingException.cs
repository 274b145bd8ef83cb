namespace Wingstep.Engine.Replay;

/// <summary>A file that cannot be played: not a recording, truncated, corrupt, or of another format or game version.</summary>
public sealed class RecordingException(string message) : Exception(message);
