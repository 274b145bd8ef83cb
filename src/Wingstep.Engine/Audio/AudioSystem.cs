namespace Wingstep.Engine.Audio;

/// <summary>The world's way to the speakers; the host sets its backend, tests a recorder, headless runs keep silence.</summary>
public sealed class AudioSystem
{
    private IAudioBackend _backend = new SilentAudioBackend();

    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The source whose clip the backend's one music channel plays, if any.</summary>
    internal AudioSource? MusicOwner { get; set; }
}
