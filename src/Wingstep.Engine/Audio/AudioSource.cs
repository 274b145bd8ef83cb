using Wingstep.Engine.Core;

namespace Wingstep.Engine.Audio;

/// <summary>
/// One source: overlapping one-shots at a volume scale, plus one clip that plays, loops, pauses and stops on the
/// backend's music channel. Whether the clip is still playing is judged from game time against its length.
/// Mute is the backend's: it silences everything already playing and everything to come.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _mute;
    private AudioClip? _playingClip;
    private bool _playingLoop;
    private bool _paused;
    private double _playedBeforePause;
    private double _resumedAt;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0 to 1; one-shots play at this times their volume scale.</summary>
    public float Volume { get; set; } = 1f;

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            World.Audio.Backend.SetMuted(value);
        }
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, a pause, or the end of a clip that does not loop.</summary>
    public bool IsPlaying => _playingClip is { } clip && !_paused && (_playingLoop || PlayedSeconds < clip.Length);

    /// <summary>Game seconds the clip has been playing, pauses excluded.</summary>
    public float PlayedSeconds => (float)(_playedBeforePause + (_playingClip is not null && !_paused ? World.Time.GameExact - _resumedAt : 0d));

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        World.Audio.Backend.PlayOneShot(clip, Math.Clamp(Volume * volumeScale, 0f, 1f));
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning; without a clip it stops whatever this source played.</summary>
    public void Play()
    {
        if (Clip is not { } clip)
        {
            Stop();
            return;
        }
        // One music channel: the source that had it stops counting as playing, without a call that would cut
        // this clip when it is paused, stopped or destroyed later.
        if (World.Audio.MusicOwner is { } previous && !ReferenceEquals(previous, this)) previous.Forget();
        World.Audio.Backend.PlayMusic(clip, Loop, Math.Clamp(Volume, 0f, 1f));
        World.Audio.MusicOwner = this;
        _playingClip = clip;
        _playingLoop = Loop;
        _paused = false;
        _playedBeforePause = 0d;
        _resumedAt = World.Time.GameExact;
    }

    public void Pause()
    {
        if (_playingClip is null || _paused) return;
        _playedBeforePause += World.Time.GameExact - _resumedAt;
        _paused = true;
        World.Audio.Backend.PauseMusic();
    }

    public void UnPause()
    {
        if (_playingClip is null || !_paused) return;
        _paused = false;
        _resumedAt = World.Time.GameExact;
        World.Audio.Backend.ResumeMusic();
    }

    public void Stop()
    {
        Forget();
        World.Audio.Backend.StopMusic();
    }

    private void Forget()
    {
        if (ReferenceEquals(World.Audio.MusicOwner, this)) World.Audio.MusicOwner = null;
        _playingClip = null;
        _paused = false;
        _playedBeforePause = 0d;
    }

    // Music must not outlive the object that plays it (a scene load destroys it); a source that never played
    // leaves the channel alone.
    protected internal override void OnDisabled()
    {
        if (_playingClip is not null) Stop();
    }
}
