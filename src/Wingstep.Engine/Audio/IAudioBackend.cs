namespace Wingstep.Engine.Audio;

/// <summary>Where sound goes: the desktop host's speakers, a recorder in tests, or nowhere.</summary>
public interface IAudioBackend
{
    /// <summary>Plays the clip once, overlapping anything already playing; volume in [0, 1].</summary>
    void PlayOneShot(AudioClip clip, float volume);

    void PlayMusic(AudioClip clip, bool looping, float volume);

    void PauseMusic();

    void ResumeMusic();

    void StopMusic();

    /// <summary>Silences (or restores) everything already playing and everything to come.</summary>
    void SetMuted(bool muted);
}
