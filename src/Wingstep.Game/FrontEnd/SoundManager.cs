using Wingstep.Engine.Audio;
using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;
using Wingstep.Game.Shared;

namespace Tamlo;

/// <summary>
/// Plays every sound effect through one audio source, bounding the overlapping copies of each, and keeps the mute
/// and music settings. One per process, kept across loads.
/// </summary>
public sealed class SoundManager : Component
{
    public delegate void OnMuteStatusChanged(bool isMuted);

    public delegate void OnMusicStatusChanged(bool isOn);

    public const string MUTE_PREF_KEY = "MutePreference";
    public const int MUTED = 1;
    public const int UN_MUTED = 0;
    public const string MUSIC_PREF_KEY = "MusicPreference";
    public const int MUSIC_OFF = 0;
    public const int MUSIC_ON = 1;

    // A copy stops counting against the limit after this share of its clip, although it sounds to its end.
    private const float CountedShareOfClip = 0.7f;

    private static SoundManager? _instance;

    /// <summary>
    /// Limit for each Sound separately, not for all sounds together.
    /// </summary>
    public int maxSimultaneousSounds = 7;
    public Sound button = new();
    public Sound coin = new();
    public Sound jump = new();
    public Sound gameOver = new();
    public Sound tick = new();
    public Sound rewarded = new();

    public static event OnMuteStatusChanged? MuteStatusChanged;

    public static event OnMusicStatusChanged? MusicStatusChanged;

    public AudioSource audioSource = null!;
    /// <summary>
    /// Changed by the music methods along with the source; Paused is what lets ToggleMusic pick the
    /// music up again.
    /// </summary>
    public PlayingState musicState = PlayingState.Stopped;

    public static SoundManager Instance => _instance ?? throw new InvalidOperationException("No SoundManager is live.");

    /// <summary>
    /// Created on the first sound played and then reused.
    /// </summary>
    private RoutinePool<PlaySoundRoutine>? _playRoutines;

    public void PlaySound(Sound sound, bool autoScaleVolume, float maxVolumeScale) =>
        StartRoutine(CRPlaySound(sound, autoScaleVolume, maxVolumeScale));

    /// <summary>
    /// Plays the sound unless too many copies of it are counted, and counts this copy for a share of its clip.
    /// Every sound of the game passes here, so the routine is a reused body rather than an iterator.
    /// </summary>
    public IEnumerator<Wait> CRPlaySound(Sound sound, bool autoScaleVolume, float maxVolumeScale) =>
        (_playRoutines ??= new()).Rent().Begin(this, sound, autoScaleVolume, maxVolumeScale);

    private sealed class PlaySoundRoutine : ReusableRoutine
    {
        private SoundManager _manager = null!;
        private Sound _sound = null!;
        private bool _autoScaleVolume;
        private float _maxVolumeScale;
        private bool _started;
        private bool _counted;

        public PlaySoundRoutine Begin(SoundManager manager, Sound sound, bool autoScaleVolume, float maxVolumeScale)
        {
            _manager = manager;
            _sound = sound;
            _autoScaleVolume = autoScaleVolume;
            _maxVolumeScale = maxVolumeScale;
            // A rented body may carry flags from an earlier run; a stale `_started` would end it
            // before it played.
            _started = false;
            _counted = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (_started)
            {
                Uncount();
                return false;
            }
            _started = true;
            var sound = _sound;
            if (sound.simultaneousPlayCount >= _manager.maxSimultaneousSounds) return false;
            sound.simultaneousPlayCount++;
            var volume = _maxVolumeScale;
            if (_autoScaleVolume && sound.simultaneousPlayCount > 0) volume = _maxVolumeScale / sound.simultaneousPlayCount;
            _manager.audioSource.PlayOneShot(sound.clip, volume);
            _counted = true;
            // Real time, as the clip plays on while a popup holds a run: clicks in it must not pile up as copies still playing.
            return Yield(Wait.RealSeconds(CountedShareOfClip * sound.clip.Length));
        }

        // Also when the routine is cut short, so a copy never stays counted for good.
        protected override void OnEnded()
        {
            // Must come before the references are cleared, since it lowers the count through
            // `_sound`.
            Uncount();
            _manager = null!;
            _sound = null!;
        }

        private void Uncount()
        {
            // The flag lets each copy be taken off only once, although both the second step and
            // the ending call this.
            if (!_counted) return;
            _counted = false;
            _sound.simultaneousPlayCount--;
        }
    }

    /// <summary>
    /// With nothing stored, sound is on; the music setting below likewise defaults to on.
    /// </summary>
    public bool IsMuted() => World.Preferences.GetInt(MUTE_PREF_KEY, UN_MUTED) == MUTED;

    public bool IsMusicOff() => World.Preferences.GetInt(MUSIC_PREF_KEY, MUSIC_ON) == MUSIC_OFF;

    public void ToggleMute()
    {
        var muted = IsMuted();
        if (muted)
        {
            World.Preferences.SetInt(MUTE_PREF_KEY, UN_MUTED);
            MuteStatusChanged?.Invoke(false);
        }
        else
        {
            World.Preferences.SetInt(MUTE_PREF_KEY, MUTED);
            MuteStatusChanged?.Invoke(true);
        }
        // `muted` holds the state before the toggle, so its negation is the new one. Subscribers
        // have already been called by now.
        audioSource.Mute = !muted;
    }

    public void ToggleMusic()
    {
        if (IsMusicOff())
        {
            World.Preferences.SetInt(MUSIC_PREF_KEY, MUSIC_ON);
            // Only paused music comes back; music refused by PlayMusic while the setting was off
            // left nothing to resume.
            if (musicState == PlayingState.Paused) ResumeMusic();
            MusicStatusChanged?.Invoke(true);
        }
        else
        {
            World.Preferences.SetInt(MUSIC_PREF_KEY, MUSIC_OFF);
            if (musicState == PlayingState.Playing) PauseMusic();
            MusicStatusChanged?.Invoke(false);
        }
    }

    /// <summary>
    /// Acts on the source alone: the stored preference stays and no event is raised.
    /// </summary>
    public void SetMute(bool isMuted) => audioSource.Mute = isMuted;

    public void PlayMusic(Sound music, bool loop)
    {
        // Returns before touching the source, so clip and `musicState` stay as they were.
        if (IsMusicOff()) return;
        audioSource.Clip = music.clip;
        audioSource.Loop = loop;
        audioSource.Play();
        musicState = PlayingState.Playing;
    }

    public void PauseMusic()
    {
        if (musicState != PlayingState.Playing) return;
        audioSource.Pause();
        musicState = PlayingState.Paused;
    }

    public void ResumeMusic()
    {
        if (musicState != PlayingState.Paused) return;
        audioSource.UnPause();
        musicState = PlayingState.Playing;
    }

    /// <summary>
    /// Works from any state, and afterwards ResumeMusic does nothing until music has been played
    /// and paused again.
    /// </summary>
    public void StopMusic()
    {
        audioSource.Stop();
        musicState = PlayingState.Stopped;
    }

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    protected override void OnStarted()
    {
        audioSource = GameObject.RequireComponent<AudioSource>();
        audioSource.Mute = IsMuted();
    }

    /// <summary>
    /// Static fields outlive the component, so the subscribers are dropped along with the instance.
    /// </summary>
    internal static void ResetClassWideState()
    {
        _instance = null;
        MuteStatusChanged = null;
        MusicStatusChanged = null;
    }
}
