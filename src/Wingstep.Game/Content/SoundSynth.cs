namespace Wingstep.Game.Content;

/// <summary>A tiny additive synthesizer: tones with pitch glides and envelopes, mixed into one mono buffer.</summary>
internal sealed class SoundSynth(float seconds)
{
    public const int SampleRate = 22050;

    private readonly float[] _buffer = new float[(int)(seconds * SampleRate)];

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Noise,
    }

    /// <summary>
    /// Adds a note from <paramref name="start"/> seconds, gliding from one pitch to another, with a short attack
    /// and an exponential decay whose time constant is <paramref name="decay"/> seconds.
    /// </summary>
    public SoundSynth Note(float start, float length, float fromHz, float toHz, Wave wave, float volume, float decay, float attack = 0.004f)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min((int)(length * SampleRate), _buffer.Length - first);
        var phase = 0.0;
        var noise = new Random(first + count);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var hz = fromHz + (toHz - fromHz) * (i / (float)count);
            phase += hz / SampleRate;
            var p = phase - Math.Floor(phase);
            var sample = wave switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * p),
                Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
                Wave.Square => p < 0.5 ? 0.6 : -0.6,
                _ => noise.NextDouble() * 2 - 1,
            };
            var envelope = Math.Min(1f, t / attack) * MathF.Exp(-t / decay);
            // A few milliseconds of fade at the end so no note stops with a click.
            var tail = Math.Min(1f, (count - i) / (0.004f * SampleRate));
            _buffer[first + i] += (float)sample * envelope * tail * volume;
        }
        return this;
    }

    /// <summary>The mix, limited softly to [-1, 1].</summary>
    public float[] Mix()
    {
        var result = new float[_buffer.Length];
        for (var i = 0; i < result.Length; i++) result[i] = MathF.Tanh(_buffer[i]);
        return result;
    }
}
