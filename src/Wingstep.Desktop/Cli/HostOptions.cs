using Wingstep.Engine.Rendering;
using Wingstep.Game.Scripting;

namespace Wingstep.Desktop.Cli;

/// <summary>What the command line asked the host to do.</summary>
public sealed record HostOptions
{
    /// <summary>Frames to run before exiting with 0; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save a PNG of the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    /// <summary>Headless frames as fast as possible instead of at real-time pace.</summary>
    public bool Fast { get; init; }

    public int Seed { get; init; }

    /// <summary>Preferences and logs; null means the user's data directory.</summary>
    public string? DataDir { get; init; }

    /// <summary>A bot plays: it starts games and taps when a plane will be under the landing spot.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Where to write one JSON line per game event.</summary>
    public string? TracePath { get; init; }

    /// <summary>Where to write the recording of this run (besides the last and best runs in the data directory).</summary>
    public string? RecordPath { get; init; }

    /// <summary>A recording to play instead of taking input.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>With a replay: the frames before this one are played unseen, as fast as they go.</summary>
    public int? ReplayFrom { get; init; }

    /// <summary>Developer mode: open this scene instead of the game's first one.</summary>
    public string? Scene { get; init; }

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>Every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Scripted input played into the frames, read and checked when the command line is.</summary>
    public InputScript? Script { get; init; }

    public ServiceChoice Service { get; init; } = new ServiceChoice.Embedded();

    /// <summary>The client's wire encoding (and the embedded service's): AES when true, the codec when false.</summary>
    public bool UseAes { get; init; }

    /// <summary>Whether the sandbox store connects; off, purchases report the store unavailable.</summary>
    public bool StoreOn { get; init; } = true;

    /// <summary>4x multisampling in the window.</summary>
    public bool Multisample { get; init; }

    /// <summary>Log frame-time figures at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>The window's size when it opens; null is the portrait default.</summary>
    public ScreenSize? WindowSize { get; init; }

    /// <summary>Window frames as fast as they can be drawn, without the 60 fps cap.</summary>
    public bool Uncapped { get; init; }
}
