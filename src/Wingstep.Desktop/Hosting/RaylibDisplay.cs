using Raylib_cs;
using Wingstep.Desktop.Platform;
using Wingstep.Desktop.Rendering;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;

namespace Wingstep.Desktop.Hosting;

/// <summary>The game's window: Raylib draws the scene through the first camera and the UI on top.</summary>
internal sealed class RaylibDisplay : IHostDisplay
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int FrameRate = 60;

    /// <summary>
    /// The smallest window: a third of the UI's reference screen each way, where its smallest labels are still about
    /// 13 pixels high; below it text turns to smudges.
    /// </summary>
    public static readonly ScreenSize MinimumSize = new(360, 640);

    // A longer frame (window dragged, machine busy) is played as this long, so the game does not leap ahead.
    private const float LongestFrame = 0.1f;

    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly ScreenSampler _sampler;
    private int? _frameRateCap;
    private bool _hidden;
    private long _framesPresented;

    private RaylibDisplay(bool multisample, FrameRecorder recorder)
    {
        Recorder = recorder;
        _scene = new SceneRenderer();
        _ui = new UiRenderer(new FontSet());
        _sampler = new ScreenSampler(multisample);
    }

    public bool CloseRequested => Raylib.WindowShouldClose() || (Replay is not null && ReplayWindow.CloseAsked);

    /// <summary>Set when the window plays a recording: what it draws over each frame to say so.</summary>
    public ReplayWindow? Replay { get; private set; }

    /// <summary>Makes this the window of a replay of a run that ended with <paramref name="finalScore"/>.</summary>
    public ReplayWindow ShowAsReplay(int finalScore)
    {
        ReplayWindow.Name();
        return Replay = new ReplayWindow(finalScore);
    }

    /// <summary>
    /// Sizes the window to <paramref name="size"/> when it differs: a replay's screens are laid out for the window
    /// the run was played in, so the window of a replay takes that size, the run's resizes included.
    /// </summary>
    public void Follow(ScreenSize size)
    {
        if (size != Size && size.Width > 0 && size.Height > 0) Raylib.SetWindowSize(size.Width, size.Height);
    }

    public FrameRecorder Recorder { get; }

    FrameRecorder? IHostDisplay.Recorder => Recorder;

    public ScreenSize Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public float FrameSeconds => Math.Min(Raylib.GetFrameTime(), LongestFrame);

    /// <summary>The clock a recording counts window frames in, milliseconds: the game sees each frame within half a
    /// millisecond of its real length, and a minute of such frames packs into under 2 KiB.</summary>
    public const int RecordingTicksPerSecond = 1000;

    /// <summary>
    /// Opens the window, or returns null with the reason logged when there is no display: Raylib would
    /// otherwise end the whole process inside InitWindow.
    /// </summary>
    /// <param name="multisample">4x multisampling: smooth edges, nearly free on a graphics card but about a third of
    /// the frame on a software renderer (a virtual screen), so it is asked for rather than the default.</param>
    /// <param name="recorder">Records the shown frames for sharing; a new one when none is given.</param>
    /// <param name="hidden">Opens the window unseen, for <see cref="Show"/> once the game is sure to start.</param>
    /// <param name="size">The window's size when it opens; the portrait default when null.</param>
    public static RaylibDisplay? Open(bool capFrameRate, bool multisample, FrameRecorder? recorder = null, bool hidden = false, ScreenSize? size = null)
    {
        if (!CanOpen()) return null;
        var flags = multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(hidden ? flags | ConfigFlags.HiddenWindow : flags);
        var opened = size ?? DefaultSize;
        Raylib.InitWindow(opened.Width, opened.Height, "Wingstep");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return null;
        }
        Raylib.SetWindowMinSize(MinimumSize.Width, MinimumSize.Height);
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        var display = new RaylibDisplay(multisample, recorder ?? new FrameRecorder()) { _hidden = hidden };
        if (capFrameRate) display.CapFrameRate(FrameRate);
        return display;
    }

    /// <summary>The window's size when it opens.</summary>
    public static ScreenSize DefaultSize => new(DefaultWidth, DefaultHeight);

    /// <summary>
    /// Whether a display exists, said in the log when not. Also quiets Raylib's own log, before anything (the
    /// window or the sound device) can write to it.
    /// </summary>
    public static bool CanOpen()
    {
        if (!HostEnvironment.HasDisplay(HostEnvironment.Variable))
        {
            Log.Error("No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run with --headless, or under xvfb-run for a virtual screen.");
            return false;
        }
        QuietLog();
        return true;
    }

    /// <summary>Quiets Raylib's own log, which must happen before anything (the window or the sound device) writes to it.</summary>
    public static void QuietLog() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);

    /// <summary>Shows a window opened hidden.</summary>
    public void Show()
    {
        if (!_hidden) return;
        _hidden = false;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Ends each frame no sooner than the game's frame rate allows.</summary>
    public static void CapFrameRate() => Raylib.SetTargetFPS(FrameRate);

    private void CapFrameRate(int framesPerSecond)
    {
        _frameRateCap = framesPerSecond;
        Raylib.SetTargetFPS(framesPerSecond);
    }

    public InputSample SampleInput()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        return new InputSample(position, held, Raylib.IsKeyPressed(KeyboardKey.Space), Raylib.IsKeyPressed(KeyboardKey.Escape));
    }

    public void Present(World world)
    {
        // At the second frame, so that reading the picture does not hold back the first.
        if (_framesPresented++ == 1) WindowIcon.Apply();
        // The game names the frame rate it wants; an uncapped benchmark run stays uncapped.
        if (_frameRateCap is { } cap && cap != world.TargetFrameRate && world.TargetFrameRate > 0) CapFrameRate(world.TargetFrameRate);
        Raylib.BeginDrawing();
        var camera = world.Cameras.Count > 0 ? world.Cameras[0] : null;
        Raylib.ClearBackground(camera is null ? Raylib_cs.Color.Black : RaylibInterop.ToRay(camera.Background));
        if (camera is not null && !UiRenderer.HidesScene(world)) _scene.Draw(world, camera);
        _ui.Draw(world);
        // Read from the finished back buffer before the swap, so the read counts inside this frame and the frame
        // cap's wait absorbs it instead of the next frame starting late.
        Recorder.FrameShown(FrameSeconds, _sampler);
        Replay?.Draw(_ui, Size);
        Raylib.EndDrawing();
    }

    public bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not saved: cannot create the folder of '{path}': {e.Message}");
            return false;
        }
        // TakeScreenshot would drop the folder part of the path; reading the screen back keeps it.
        var image = Raylib.LoadImageFromScreen();
        var saved = (bool)Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved) Log.Info($"Screenshot saved to '{path}'.");
        else Log.Error($"Screenshot not saved: '{path}' could not be written.");
        return saved;
    }

    public void Dispose()
    {
        _sampler.Dispose();
        _ui.Dispose();
        _scene.Dispose();
        Raylib.CloseWindow();
    }
}
