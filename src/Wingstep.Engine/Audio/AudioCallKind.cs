/*
 * Tags recorded calls with one value per IAudioBackend method.
 */
namespace Wingstep.Engine.Audio;

public enum AudioCallKind
{
    OneShot,
    PlayMusic,
    PauseMusic,
    ResumeMusic,
    StopMusic,
    SetMuted,
}
