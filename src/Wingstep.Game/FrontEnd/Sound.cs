using Wingstep.Engine.Audio;

/// <summary>One sound effect and the number of its copies counted as playing.</summary>
public sealed class Sound
{
    public AudioClip clip = null!;
    public int simultaneousPlayCount;
}
