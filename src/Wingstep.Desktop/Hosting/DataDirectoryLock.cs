namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Claims a data folder for one running game: an exclusive lock on a file in it, held for the run. The system
/// drops the lock when the process ends, however it ends, so a killed game leaves nothing stale behind. Two games
/// on one folder would share a device id and token and log each other out.
/// </summary>
internal sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "wingstep.lock";

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>The lock, or null when another process holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made (the folder is not writable, say).</exception>
    public static DataDirectoryLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // No sharing at all: .NET takes an exclusive advisory lock on the file for the stream's life.
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
