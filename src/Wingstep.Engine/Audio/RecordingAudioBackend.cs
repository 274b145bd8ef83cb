/*
 * Stands in for real output by appending one AudioCall per backend call to a single list, which
 * the read properties expose.
 */
namespace Wingstep.Engine.Audio;

/// <summary>Keeps every call in order so tests can assert what would have sounded, and how loud.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioCall> _calls = [];

    /// <summary>
    /// The live list, not a snapshot: later calls and Clear show through a reference held earlier.
    /// </summary>
    public IReadOnlyList<AudioCall> Calls => _calls;

    /// <summary>The one-shots only, in order.</summary>
    public IReadOnlyList<AudioCall> OneShots => _calls.FindAll(static c => c.Kind == AudioCallKind.OneShot);

    public bool Muted { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume) => _calls.Add(new AudioCall(AudioCallKind.OneShot, clip.Name, volume));

    public void PlayMusic(AudioClip clip, bool looping, float volume) => _calls.Add(new AudioCall(AudioCallKind.PlayMusic, clip.Name, volume, looping));

    public void PauseMusic() => _calls.Add(new AudioCall(AudioCallKind.PauseMusic));

    public void ResumeMusic() => _calls.Add(new AudioCall(AudioCallKind.ResumeMusic));

    public void StopMusic() => _calls.Add(new AudioCall(AudioCallKind.StopMusic));

    /// <summary>
    /// Muting is only noted: later calls are still recorded, with their volume unchanged.
    /// </summary>
    public void SetMuted(bool muted)
    {
        Muted = muted;
        _calls.Add(new AudioCall(AudioCallKind.SetMuted, Flag: muted));
    }

    /// <summary>
    /// Empties the history but leaves Muted at its last value.
    /// </summary>
    public void Clear() => _calls.Clear();
}
