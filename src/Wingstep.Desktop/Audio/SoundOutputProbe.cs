using System.Runtime.InteropServices;

namespace Wingstep.Desktop.Audio;

/// <summary>
/// Tells beforehand when opening a sound device is bound to fail, so the game can say so in one line instead of
/// letting the ALSA library print a page of errors first. Only a sure "no" counts: ALSA present (so the audio
/// library will not fall back to its silent null device), no sound card, and no PulseAudio or PipeWire server.
/// </summary>
internal static class SoundOutputProbe
{
    public static bool SurelyMissing(Func<string, string?> variable)
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return false;
        NativeLibrary.Free(alsa);
        return !HasSoundCard() && !HasSoundServer(variable);
    }

    private static bool HasSoundCard()
    {
        try
        {
            var cards = File.ReadAllText("/proc/asound/cards");
            return !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && cards.Trim().Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool HasSoundServer(Func<string, string?> variable)
    {
        if (!string.IsNullOrEmpty(variable("PULSE_SERVER"))) return true;
        var runtime = variable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return false;
        return File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"));
    }
}
