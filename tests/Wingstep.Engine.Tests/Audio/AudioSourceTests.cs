/*
 * Tests AudioSource against a recording backend, which notes the calls it receives instead of
 * playing sound. One-shots are independent of each other, while music is a single slot that the
 * last source to play takes over. Whether a clip is still playing follows from game time, so tests
 * move the clock with Advance and then compare IsPlaying and the recorded calls.
 */
using Wingstep.Engine.Audio;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;

namespace Wingstep.Engine.Tests.Audio;

public class AudioSourceTests
{
    private readonly World _world = new();
    private readonly RecordingAudioBackend _backend = new();
    private readonly AudioSource _source;

    /// <summary>
    /// xUnit creates a new instance for each test case, so world, backend and source start fresh.
    /// The backend is set before the source is added.
    /// </summary>
    public AudioSourceTests()
    {
        _world.Audio.Backend = _backend;
        _source = _world.Create("sound").AddComponent<AudioSource>();
    }

    /// <summary>
    /// The product is capped at 1: 0.8 × 2 would be 1.6. A volume of 0 still reaches the backend as
    /// a call.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 1f / 3f, 1f / 6f)]
    [InlineData(0.8f, 2f, 1f)]
    [InlineData(0f, 1f, 0f)]
    public void One_shot_plays_at_source_volume_times_scale(float volume, float scale, float expected)
    {
        _source.Volume = volume;

        _source.PlayOneShot(Clip("tick", 0.1f), scale);

        var call = Assert.Single(_backend.Calls);
        Assert.Equal(AudioCallKind.OneShot, call.Kind);
        Assert.Equal("tick", call.Clip);
        Assert.Equal(expected, call.Volume, 5);
    }

    [Fact]
    public void One_shots_overlap_and_leave_the_music_alone()
    {
        _source.Clip = Clip("music", 10f);
        _source.Play();

        _source.PlayOneShot(Clip("coin", 0.2f));
        _source.PlayOneShot(Clip("coin", 0.2f), 0.5f);

        Assert.Equal([("coin", 1f), ("coin", 0.5f)], _backend.OneShots.Select(c => (c.Clip!, c.Volume)));
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void Clip_plays_for_its_length_in_game_time_and_a_pause_holds_the_clock()
    {
        _source.Clip = Clip("jingle", 1f);
        _source.Loop = false;
        _source.Play();
        // The clip lasts 1 s. 0.5 s pass before the pause, the 5 s during it do not count, 0.4 s
        // more make 0.9 and it still plays, and the last 0.2 s take it to 1.1, past the end.
        Advance(0.5f);
        _source.Pause();
        Assert.False(_source.IsPlaying);

        Advance(5f);
        _source.UnPause();
        Assert.True(_source.IsPlaying);
        Advance(0.4f);
        Assert.True(_source.IsPlaying);
        Advance(0.2f);

        Assert.False(_source.IsPlaying);
        // Running out by itself sends no StopMusic, unlike a call to Stop.
        Assert.Equal(
            [AudioCallKind.PlayMusic, AudioCallKind.PauseMusic, AudioCallKind.ResumeMusic],
            _backend.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void Looping_clip_plays_until_stopped()
    {
        _source.Clip = Clip("theme", 1f);
        _source.Loop = true;
        _source.Volume = 0.6f;
        _source.Play();
        // Three times the clip's length, so a clip that did not loop would have ended.
        Advance(3f);
        Assert.True(_source.IsPlaying);

        _source.Stop();

        Assert.False(_source.IsPlaying);
        Assert.Equal(new AudioCall(AudioCallKind.PlayMusic, "theme", 0.6f, Flag: true), _backend.Calls[0]);
        Assert.Equal(AudioCallKind.StopMusic, _backend.Calls[^1].Kind);
    }

    [Fact]
    public void Unpause_without_a_pause_does_nothing()
    {
        _source.Clip = Clip("theme", 1f);
        // Tried both before playing and while playing; neither may add a ResumeMusic call.
        _source.UnPause();
        _source.Play();
        _source.UnPause();

        Assert.Equal([AudioCallKind.PlayMusic], _backend.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void Mute_reaches_the_backend()
    {
        _source.Mute = true;
        Assert.True(_backend.Muted);
        _source.Mute = false;

        Assert.False(_backend.Muted);
        Assert.False(_source.Mute);
    }

    [Fact]
    public void Destroying_the_source_stops_its_music_only()
    {
        // This source never played, so destroying it must not send a stop that would cut off
        // another source's music.
        var silent = _world.Create("other").AddComponent<AudioSource>();
        _world.DestroyImmediate(silent.GameObject);
        Assert.Empty(_backend.Calls);

        _source.Clip = Clip("theme", 10f);
        _source.Play();
        _world.DestroyImmediate(_source.GameObject);

        Assert.Equal(AudioCallKind.StopMusic, _backend.Calls[^1].Kind);
    }

    [Fact]
    public void A_source_whose_music_another_took_over_leaves_that_music_alone()
    {
        _source.Clip = Clip("theme", 10f);
        _source.Play();
        var menu = _world.Create("menu").AddComponent<AudioSource>();
        menu.Clip = Clip("menu", 10f);
        menu.Play();
        // Drops the calls made so far, so the empty list below covers just the old source's pause
        // and destruction.
        _backend.Clear();

        Assert.False(_source.IsPlaying);
        _source.Pause();
        _world.DestroyImmediate(_source.GameObject);

        Assert.Empty(_backend.Calls);
        Assert.True(menu.IsPlaying);
    }

    private void Advance(float seconds) => _world.Step(seconds, InputSample.None);

    /// <summary>
    /// Silence at 1000 samples per second, so 0.1 s becomes 100 samples and the length comes out as
    /// asked.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);
}
