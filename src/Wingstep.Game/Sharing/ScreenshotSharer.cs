using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;
using Wingstep.Game.Shared;

/// <summary>
/// Records the last seconds of every game at a reduced size and, at game over, holds that clip and a screenshot
/// of the last frame for the share panel. Where the platform cannot capture frames, sharing is switched off.
/// One per process, kept across loads.
/// </summary>
public sealed class ScreenshotSharer : Component
{
    private static ScreenshotSharer? _instance;

    public bool disableSharing;

    /// <summary>Length of the clip: the last seconds before the game ended.</summary>
    public float clipSeconds = 3f;

    public int clipFramesPerSecond = 10;

    /// <summary>Rows of each clip frame; a small clip makes a small GIF.</summary>
    public int clipHeight = 320;

    public static ScreenshotSharer? Instance => _instance;

    public FrameImage? CapturedScreenshot { get; private set; }

    public FrameClip? RecordedClip { get; private set; }

    public void GameManager_GameStateChanged(GameState newState, GameState oldState)
    {
        if (disableSharing) return;
        var sharing = World.Platform.Sharing;
        if (newState == GameState.Playing)
        {
            CapturedScreenshot = null;
            RecordedClip = null;
            sharing.StartRecording(clipSeconds, clipFramesPerSecond, clipHeight);
        }
        else if (newState == GameState.GameOver)
        {
            RecordedClip = sharing.StopRecording();
            // The frame that shows the end of the run is drawn after this change of state.
            sharing.CaptureScreenshot(shot => CapturedScreenshot = shot);
        }
    }

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    protected override void OnEnabled() => GameManager.GameStateChanged += GameManager_GameStateChanged;

    protected override void OnDisabled() => GameManager.GameStateChanged -= GameManager_GameStateChanged;

    protected override void OnStarted()
    {
        if (disableSharing || World.Platform.Sharing.IsAvailable) return;
        disableSharing = true;
        Log.Info("Sharing is off: this platform cannot capture frames.");
    }

    internal static void ResetClassWideState() => _instance = null;
}
