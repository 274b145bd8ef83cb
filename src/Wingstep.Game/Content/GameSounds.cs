using Wingstep.Engine.Audio;
using Wave = Wingstep.Game.Content.SoundSynth.Wave;

namespace Wingstep.Game.Content;

/// <summary>The six sound effects, synthesized when the game starts.</summary>
internal static class GameSounds
{
    /// <summary>A soft, short pop.</summary>
    public static AudioClip Button() => Clip("button", new SoundSynth(0.09f)
        .Note(0f, 0.09f, 880f, 620f, Wave.Sine, 0.7f, 0.03f)
        .Note(0f, 0.02f, 0f, 0f, Wave.Noise, 0.12f, 0.006f));

    /// <summary>The classic two-note chime of a coin.</summary>
    public static AudioClip Coin() => Clip("coin", new SoundSynth(0.42f)
        .Note(0f, 0.08f, 988f, 988f, Wave.Square, 0.35f, 0.2f)
        .Note(0.075f, 0.34f, 1319f, 1319f, Wave.Square, 0.35f, 0.12f)
        .Note(0.075f, 0.34f, 2638f, 2638f, Wave.Sine, 0.15f, 0.08f));

    /// <summary>A springy upward sweep.</summary>
    public static AudioClip Jump() => Clip("jump", new SoundSynth(0.2f)
        .Note(0f, 0.2f, 280f, 760f, Wave.Triangle, 0.75f, 0.09f)
        .Note(0f, 0.12f, 560f, 1500f, Wave.Sine, 0.2f, 0.05f));

    /// <summary>Four falling notes, the last one wobbling away.</summary>
    public static AudioClip GameOver()
    {
        var synth = new SoundSynth(1.2f);
        float[] notes = [523.25f, 440f, 349.23f];
        for (var i = 0; i < notes.Length; i++) synth.Note(i * 0.16f, 0.17f, notes[i], notes[i], Wave.Triangle, 0.7f, 0.2f);
        synth.Note(0.48f, 0.7f, 262f, 220f, Wave.Triangle, 0.8f, 0.35f);
        synth.Note(0.48f, 0.7f, 266f, 222f, Wave.Triangle, 0.3f, 0.3f);
        return Clip("gameOver", synth);
    }

    /// <summary>A very short, dry click.</summary>
    public static AudioClip Tick() => Clip("tick", new SoundSynth(0.035f)
        .Note(0f, 0.035f, 2100f, 1900f, Wave.Sine, 0.5f, 0.008f)
        .Note(0f, 0.01f, 0f, 0f, Wave.Noise, 0.15f, 0.003f));

    /// <summary>A bright rising arpeggio with a sparkle on top.</summary>
    public static AudioClip Rewarded()
    {
        var synth = new SoundSynth(0.8f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < notes.Length; i++) synth.Note(i * 0.07f, 0.5f - i * 0.05f, notes[i], notes[i], Wave.Square, 0.25f, 0.15f);
        synth.Note(0.28f, 0.5f, 2093f, 2093f, Wave.Sine, 0.25f, 0.12f);
        synth.Note(0.36f, 0.4f, 3136f, 3136f, Wave.Sine, 0.12f, 0.08f);
        return Clip("rewarded", synth);
    }

    private static AudioClip Clip(string name, SoundSynth synth) => new(name, synth.Mix(), SoundSynth.SampleRate);
}
