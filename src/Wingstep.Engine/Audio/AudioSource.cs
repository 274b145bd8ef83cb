using Wingstep.Engine.Core;

namespace Wingstep.Engine.Audio;

/// <summary>One source: overlapping one-shots at a volume scale, plus one clip that plays, loops, pauses and stops.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Mute { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    public bool IsPlaying => throw new NotImplementedException();

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => throw new NotImplementedException();

    public void Play() => throw new NotImplementedException();

    public void Pause() => throw new NotImplementedException();

    public void UnPause() => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();
}
