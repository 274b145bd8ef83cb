/*
 * Drives the live SoundManager inside a headless GameWorld and checks sound effects, music state
 * and the mute and music settings. What it did is read back from the recording audio backend, the
 * preference store and the status events. Most tests start with Ready, which steps one frame and
 * empties the recording, so the assertions see just the calls made by the test itself. Clip time
 * passes only as the world is stepped, in frames of 1/60 s.
 */
using Tamlo;
using Wingstep.Engine.Audio;

namespace Wingstep.Game.Tests.FrontEnd;

[Collection(GameCollection.Name)]
public sealed class SoundManagerTests
{
    /// <summary>
    /// The step has to come before the clearing: a sound call made during the first frame would
    /// otherwise stay in the recording and upset the assertions on exact call lists.
    /// </summary>
    private static SoundManager Ready(GameWorld game)
    {
        game.Step();
        game.Audio.Clear();
        return SoundManager.Instance;
    }

    /// <summary>
    /// With auto scaling, copy n plays at 1/n of the full volume, so the third is at 1/3; without
    /// it, each copy keeps the 0.8 passed in.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1f, 1f / 2, 1f / 3, 1f / 4, 1f / 5, 1f / 6, 1f / 7 })]
    [InlineData(false, new[] { 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f })]
    public void Of_eight_copies_started_together_seven_play_and_the_eighth_is_dropped(bool autoScale, float[] volumes)
    {
        using var game = new GameWorld();
        var sound = Ready(game);

        // No frame runs between the calls, so no copy gets the chance to stop counting before the
        // eighth is asked for.
        for (var i = 0; i < 8; i++) sound.PlaySound(sound.tick, autoScale, autoScale ? 1f : 0.8f);

        Assert.Equal(volumes, game.Audio.OneShots.Select(c => c.Volume), new ToleranceComparer(1e-5f));
        Assert.All(game.Audio.OneShots, c => Assert.Equal("tick", c.Clip));
        Assert.Equal(7, sound.tick.simultaneousPlayCount);
    }

    [Fact]
    public void A_copy_stops_counting_after_seventy_percent_of_its_clip()
    {
        using var game = new GameWorld();
        var sound = Ready(game);
        var counted = 0.7f * sound.coin.clip.Length;

        sound.PlaySound(sound.coin, true, 1f);
        game.RunSeconds(counted - 0.02f);
        Assert.Equal(1, sound.coin.simultaneousPlayCount);
        // 0.04 s rounds to two frames (0.033 s). Whatever the rounding of the first run, the two
        // together end 0.005 to 0.022 s past the limit.
        game.RunSeconds(0.04f);
        Assert.Equal(0, sound.coin.simultaneousPlayCount);

        sound.PlaySound(sound.coin, true, 1f);
        // Full volume shows that the count fell back to zero; with one copy still counted, this
        // one would play at 1/2.
        Assert.Equal(1f, game.Audio.OneShots[^1].Volume);
    }

    [Fact]
    public void A_fresh_install_is_not_muted_with_music_on_and_toggling_mute_twice_returns_to_it()
    {
        using var game = new GameWorld();
        var sound = Ready(game);
        var raised = new List<bool>();
        SoundManager.MuteStatusChanged += raised.Add;
        Assert.False(sound.IsMuted());
        Assert.False(sound.IsMusicOff());

        sound.ToggleMute();
        Assert.True(sound.IsMuted());
        Assert.True(game.Audio.Muted);
        sound.ToggleMute();

        Assert.False(sound.IsMuted());
        Assert.False(game.Audio.Muted);
        Assert.Equal([true, false], raised);
        Assert.Equal(SoundManager.UN_MUTED, game.Preferences.GetInt(SoundManager.MUTE_PREF_KEY, -1));
    }

    [Fact]
    public void Toggling_music_while_stopped_stores_it_and_tells_but_plays_nothing_and_music_off_plays_nothing()
    {
        using var game = new GameWorld();
        var sound = Ready(game);
        var raised = new List<bool>();
        SoundManager.MusicStatusChanged += raised.Add;

        sound.ToggleMusic();
        sound.PlayMusic(sound.rewarded, loop: true);

        // The event carries whether music is now on, the opposite sense to IsMusicOff.
        Assert.Equal([false], raised);
        Assert.True(sound.IsMusicOff());
        Assert.Equal(PlayingState.Stopped, sound.musicState);
        Assert.Empty(game.Audio.Calls);
    }

    [Fact]
    public void Music_pauses_with_the_setting_turned_off_and_resumes_when_turned_back_on()
    {
        using var game = new GameWorld();
        var sound = Ready(game);

        sound.PlayMusic(sound.rewarded, loop: true);
        // Resuming music that already plays must not reach the backend: the one ResumeMusic in the
        // list below comes from the second toggle, after the pause.
        sound.ResumeMusic();
        sound.ToggleMusic();
        Assert.Equal(PlayingState.Paused, sound.musicState);
        sound.ToggleMusic();
        Assert.Equal(PlayingState.Playing, sound.musicState);
        sound.StopMusic();

        Assert.Equal(PlayingState.Stopped, sound.musicState);
        Assert.Equal(
            [AudioCallKind.PlayMusic, AudioCallKind.PauseMusic, AudioCallKind.ResumeMusic, AudioCallKind.StopMusic],
            game.Audio.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void A_stored_mute_silences_the_source_when_the_game_starts()
    {
        // The store is filled before the world is built, so the setting is already there when the
        // sound manager starts.
        var store = new Wingstep.Engine.Storage.MemoryPreferenceStore();
        store.SetInt(SoundManager.MUTE_PREF_KEY, SoundManager.MUTED);
        using var game = new GameWorld(preferences: store);
        game.Step();

        Assert.True(game.Audio.Muted);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within a tolerance of each other can have different bits, so a hash of the value
        /// could separate an equal pair; a constant keeps the hash contract.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
