namespace Wingstep.Engine.Audio;

/// <summary>Mono PCM samples in [-1, 1] at a sample rate; synthesized in code or loaded by a host.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    /// <summary>Seconds.</summary>
    public float Length => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;
}
