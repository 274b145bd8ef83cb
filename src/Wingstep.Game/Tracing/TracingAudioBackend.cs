using Wingstep.Engine.Audio;

namespace Wingstep.Game.Tracing;

/// <summary>Passes every call on to the real backend and notes each one-shot in the trace.</summary>
internal sealed class TracingAudioBackend(IAudioBackend inner, GameTrace trace) : IAudioBackend
{
    public IAudioBackend Inner => inner;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        trace.Sound(clip.Name, volume);
        inner.PlayOneShot(clip, volume);
    }

    public void PlayMusic(AudioClip clip, bool looping, float volume) => inner.PlayMusic(clip, looping, volume);

    public void PauseMusic() => inner.PauseMusic();

    public void ResumeMusic() => inner.ResumeMusic();

    public void StopMusic() => inner.StopMusic();

    public void SetMuted(bool muted) => inner.SetMuted(muted);
}
