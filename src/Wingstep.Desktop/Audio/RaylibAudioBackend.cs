using System.Runtime.InteropServices;
using Raylib_cs;
using Wingstep.Engine.Audio;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Audio;

// The game declares a Sound of its own in the global namespace, which would otherwise win over Raylib's.
using Sound = Raylib_cs.Sound;

/// <summary>
/// Plays the engine's clips through Raylib. Each clip becomes a Raylib sound once, with a few aliases so that
/// one-shots of the same clip overlap; music is streamed from a WAV image of its clip. Without a sound device every
/// call is a no-op, and a failure inside Raylib turns audio off with an error rather than ending the game.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // More overlapping copies of one clip than this are not told apart by ear; the oldest is restarted.
    private const int VoicesPerClip = 6;

    private readonly Dictionary<AudioClip, Voices> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, (IntPtr Data, int Size)> _musicFiles = new(ReferenceEqualityComparer.Instance);
    private Music _music;
    private bool _musicLoaded;
    private bool _working;

    private RaylibAudioBackend(bool working) => _working = working;

    /// <summary>Opens the default sound device; without one the backend stays silent, said once in the log.</summary>
    public static RaylibAudioBackend Open()
    {
        if (SoundOutputProbe.SurelyMissing(Environment.GetEnvironmentVariable))
        {
            Log.Info("No sound device found; the game runs without sound.");
            return new RaylibAudioBackend(working: false);
        }
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend(working: true);
        Log.Info("No sound device could be opened; the game runs without sound.");
        return new RaylibAudioBackend(working: false);
    }

    // Guarded in place rather than through Guard: a lambda capturing the clip would be allocated on every sound.
    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!_working || clip.Samples.Length == 0) return;
        try
        {
            if (VoicesFor(clip).Next() is { } sound)
            {
                Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
                Raylib.PlaySound(sound);
            }
        }
        catch (Exception e)
        {
            TurnOff(e);
        }
    }

    public void PlayMusic(AudioClip clip, bool looping, float volume) => Guard(() =>
    {
        UnloadMusic();
        if (clip.Samples.Length == 0) return;
        if (!_musicFiles.TryGetValue(clip, out var file))
        {
            var bytes = WavEncoder.Encode(clip.Samples, clip.SampleRate);
            // The stream decodes from this memory while it plays, so it lives unmanaged until the backend closes.
            file = ((IntPtr)NativeMemory.Alloc((nuint)bytes.Length), bytes.Length);
            Marshal.Copy(bytes, 0, file.Data, bytes.Length);
            _musicFiles[clip] = file;
        }
        fixed (byte* type = ".wav\0"u8)
        {
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)file.Data, file.Size);
        }
        if (!Raylib.IsMusicValid(_music)) return;
        _musicLoaded = true;
        _music.Looping = looping;
        Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(_music);
    });

    public void PauseMusic() => Guard(() =>
    {
        if (_musicLoaded) Raylib.PauseMusicStream(_music);
    });

    public void ResumeMusic() => Guard(() =>
    {
        if (_musicLoaded) Raylib.ResumeMusicStream(_music);
    });

    public void StopMusic() => Guard(UnloadMusic);

    public void SetMuted(bool muted) => Guard(() => Raylib.SetMasterVolume(muted ? 0f : 1f));

    /// <summary>Feeds the music stream; called once per frame by the host, so it allocates nothing.</summary>
    public void Update()
    {
        if (!_working || !_musicLoaded) return;
        try
        {
            Raylib.UpdateMusicStream(_music);
        }
        catch (Exception e)
        {
            TurnOff(e);
        }
    }

    public void Dispose()
    {
        if (!_working) return;
        Guard(() =>
        {
            UnloadMusic();
            foreach (var voices in _sounds.Values) voices.Unload();
            _sounds.Clear();
            Raylib.CloseAudioDevice();
        });
        foreach (var (data, _) in _musicFiles.Values) NativeMemory.Free((void*)data);
        _musicFiles.Clear();
        _working = false;
    }

    private Voices VoicesFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var voices)) return voices;
        var samples = clip.Samples;
        Sound sound;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        voices = new Voices(sound);
        _sounds[clip] = voices;
        return voices;
    }

    private void UnloadMusic()
    {
        if (!_musicLoaded) return;
        _musicLoaded = false;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
    }

    private void Guard(Action action)
    {
        if (!_working) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            TurnOff(e);
        }
    }

    private void TurnOff(Exception e)
    {
        _working = false;
        Log.Error($"Audio failed and is turned off: {e.Message}");
    }

    /// <summary>A clip's sound and its aliases, handed out round-robin, preferring one that is idle.</summary>
    private sealed class Voices(Sound main)
    {
        private readonly List<Sound> _all = Raylib.IsSoundValid(main) ? [main] : [];
        private int _next;

        public Sound? Next()
        {
            if (_all.Count == 0) return null;
            foreach (var sound in _all)
            {
                if (!Raylib.IsSoundPlaying(sound)) return sound;
            }
            // Aliases share the main sound's samples; an alias of an invalid sound would crash, hence the check above.
            if (_all.Count < VoicesPerClip)
            {
                var alias = Raylib.LoadSoundAlias(_all[0]);
                if (Raylib.IsSoundValid(alias))
                {
                    _all.Add(alias);
                    return alias;
                }
            }
            _next = (_next + 1) % _all.Count;
            return _all[_next];
        }

        public void Unload()
        {
            for (var i = _all.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(_all[i]);
            if (_all.Count > 0) Raylib.UnloadSound(_all[0]);
            _all.Clear();
        }
    }
}
