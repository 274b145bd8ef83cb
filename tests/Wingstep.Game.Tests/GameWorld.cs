using System.Numerics;
using NetCore;
using Tamlo;
using Wingstep.Engine.Audio;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Storage;
using Wingstep.Engine.Ui;
using Wingstep.Game.Scenes;

namespace Wingstep.Game.Tests;

/// <summary>
/// The real "Main" scene, headless, stepped with a fixed 1/60 s clock and scripted input, with the log lines of the
/// test captured. Class-wide state is fresh before the world is built and again when the test ends.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Vector2 TapPoint = new(270f, 700f);

    private readonly ClassWideStateScope _classWideState = new();
    private readonly LogCapture _logCapture;

    /// <param name="configure">Scene settings to change after the scene is built and before its first frame.</param>
    /// <param name="platform">Platform services to put in place before the scene is built.</param>
    /// <param name="recordTicksPerSecond">Records the run from its first frame with this clock.</param>
    /// <param name="createWorld">Makes the world instead of a plain one with <paramref name="seed"/> (a replay's, say).</param>
    public GameWorld(int seed = 1, Action<GameManager>? configure = null, MemoryPreferenceStore? preferences = null, Action<PlatformServices>? platform = null,
        int? recordTicksPerSecond = null, Func<World>? createWorld = null)
    {
        _logCapture = Log.Capture(LogLines);
        World = createWorld?.Invoke() ?? new World(seed);
        // Gameplay runs offline here: the online layer finds no network and sends nothing.
        World.Platform.Reachability = new HeadlessNetworkReachability { Reachability = NetworkReachability.NotReachable };
        World.Audio.Backend = Audio;
        Preferences = preferences ?? new MemoryPreferenceStore();
        World.Preferences = Preferences;
        platform?.Invoke(World.Platform);
        if (recordTicksPerSecond is { } ticks) World.StartRecording(ticks);
        MainScene.Register(World);
        CharacterSelectionScene.Register(World);
        World.Scenes.LoadNow(MainScene.Name);
        configure?.Invoke(Game);
    }

    public World World { get; }

    public RecordingAudioBackend Audio { get; } = new();

    public CaptureLogSink LogLines { get; } = new();

    public MemoryPreferenceStore Preferences { get; }

    public GameManager Game => World.FindComponent<GameManager>() ?? throw new InvalidOperationException("No game manager.");

    public PlayerController Player => Game.playerController;

    public UIManager Screens => Game.uiManager;

    public int Frames { get; private set; }

    public void Step(int frames = 1, InputSample input = default)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame, input);
            Frames++;
        }
    }

    public void RunSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>A press in one frame and the release in the next.</summary>
    public void Tap()
    {
        Step(1, new InputSample(TapPoint, PointerHeld: true));
        Step(1, new InputSample(TapPoint, PointerHeld: false));
    }

    /// <summary>Presses and releases the pointer over the middle of a UI element, as a player's click does.</summary>
    public void Click(GameObject element)
    {
        var widget = element.GetComponent<Widget>() ?? throw new InvalidOperationException($"'{element.Name}' is no UI element.");
        var point = World.Ui.ReferenceToWindow(widget.Rect.Center);
        Step(1, new InputSample(point, PointerHeld: true));
        Step(1, new InputSample(point, PointerHeld: false));
    }

    public HeartSystem Hearts => World.FindComponent<HeartSystem>() ?? throw new InvalidOperationException("No heart keeper.");

    /// <summary>Runs frames until the loading cover is gone.</summary>
    public void WaitForStartScreen()
    {
        for (var i = 0; i < 600 && Screens.loadingUI.ActiveSelf; i++) Step();
    }

    /// <summary>Waits for the loading cover to go, then taps the start screen; the game is <see cref="GameState.Playing"/> after it.</summary>
    public void StartGame()
    {
        WaitForStartScreen();
        Tap();
        if (Game.GameState != GameState.Playing) throw new InvalidOperationException("The start screen did not start the game.");
    }

    /// <summary>Starts a game and waits until taps are accepted.</summary>
    public void StartGameReadyToJump()
    {
        StartGame();
        for (var i = 0; i < 600 && Player.touchDisable; i++) Step();
    }

    public List<GameObject> Rows() => [.. Game.leftSpawnerList, .. Game.rightSpawnerList];

    public List<PlaneController> FlyingPlanes()
    {
        var planes = new List<PlaneController>();
        World.FindComponents(planes);
        return planes;
    }

    public void Dispose()
    {
        _logCapture.Dispose();
        _classWideState.Dispose();
    }
}
