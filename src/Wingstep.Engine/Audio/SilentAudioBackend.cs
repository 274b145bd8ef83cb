namespace Wingstep.Engine.Audio;

/// <summary>The backend of a world with no speakers: every call is accepted and nothing sounds.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void PlayOneShot(AudioClip clip, float volume) { }

    public void PlayMusic(AudioClip clip, bool looping, float volume) { }

    public void PauseMusic() { }

    public void ResumeMusic() { }

    public void StopMusic() { }

    public void SetMuted(bool muted) { }
}
