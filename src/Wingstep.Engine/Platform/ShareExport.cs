namespace Wingstep.Engine.Platform;

/// <summary>
/// A picture or clip being written to a file, usually on a worker thread. The worker reports progress and the
/// outcome once; the main thread reads them every frame, so every member is safe to read from any thread.
/// </summary>
public sealed class ShareExport
{
    private readonly Lock _gate = new();
    private float _progress;
    private string? _path;
    private string? _error;

    /// <summary>From 0 to 1; 1 once the file exists.</summary>
    public float Progress
    {
        get { lock (_gate) return _progress; }
    }

    public bool IsDone
    {
        get { lock (_gate) return _path is not null || _error is not null; }
    }

    /// <summary>The written file, once done and successful.</summary>
    public string? Path
    {
        get { lock (_gate) return _path; }
    }

    /// <summary>Why nothing was written, once done and failed.</summary>
    public string? Error
    {
        get { lock (_gate) return _error; }
    }

    public static ShareExport Failed(string error)
    {
        var export = new ShareExport();
        export.Fail(error);
        return export;
    }

    /// <summary>Progress only grows, and stops changing once the export is done.</summary>
    public void Report(float progress)
    {
        lock (_gate)
        {
            if (_path is null && _error is null) _progress = Math.Max(_progress, Math.Clamp(progress, 0f, 1f));
        }
    }

    public void Complete(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (_gate)
        {
            if (_path is not null || _error is not null) return;
            _path = path;
            _progress = 1f;
        }
    }

    public void Fail(string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(error);
        lock (_gate)
        {
            if (_path is not null || _error is not null) return;
            _error = error;
        }
    }
}
