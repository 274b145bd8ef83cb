namespace Wingstep.Engine.Audio;

/// <summary>One call a <see cref="RecordingAudioBackend"/> received.</summary>
/// <param name="Clip">The clip's name for one-shots and music, otherwise null.</param>
/// <param name="Volume">The volume passed for one-shots and music, otherwise 0.</param>
/// <param name="Flag">Loop for music, muted for <see cref="AudioCallKind.SetMuted"/>, otherwise false.</param>
public readonly record struct AudioCall(AudioCallKind Kind, string? Clip = null, float Volume = 0f, bool Flag = false);
