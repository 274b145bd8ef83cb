using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Replay;

namespace Wingstep.Game.Scores;

/// <summary>
/// The one claim not yet answered for good, kept in the data directory so that it outlives the game: the run's
/// recording, which holds its score, account and ticket. Written atomically; a file that cannot be read is moved
/// aside (".corrupt") rather than lost, and the game goes on without it.
/// </summary>
public sealed class KeptClaim(string path)
{
    public const string FileName = "unsent-score.wsrun";

    public string Path => path;

    public string CorruptPath => path + ".corrupt";

    /// <summary>The kept run, or null when there is none or the file cannot be read (then it is moved aside).</summary>
    public RunRecording? Load()
    {
        if (!File.Exists(path)) return null;
        try
        {
            return RunRecording.Load(path);
        }
        catch (RecordingException e)
        {
            Log.Warning($"The unsent score '{path}' cannot be read ({e.Message}); it is kept as '{CorruptPath}'.");
            TryMoveAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The unsent score '{path}' cannot be read: {e.Message}");
        }
        return null;
    }

    /// <summary>Keeps the run in place of any other; false (logged) when it cannot be written.</summary>
    public bool Save(RunRecording run)
    {
        try
        {
            run.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unsent score '{path}' could not be written: {e.Message}");
            return false;
        }
    }

    public void Delete()
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The sent score '{path}' could not be removed: {e.Message}");
        }
    }

    private void TryMoveAside()
    {
        try
        {
            File.Move(path, CorruptPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable score '{path}' could not be moved aside: {e.Message}");
        }
    }
}
