using Wingstep.Desktop.Audio;
using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Online;
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Storage;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Autoplay;
using Wingstep.Game.Replay;
using Wingstep.Game.Scores;
using Wingstep.Game.Scripting;
using Wingstep.Game.Tracing;
using RunRecording = Wingstep.Engine.Replay.RunRecording;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// The world the loop runs, with its first scene loaded, and what was set up around it: the online layer (with
/// the embedded service), the audio backend, the trace, the bot or the script that gives input, and the recording
/// of the run (its archive and the verified scores it sends), or, for a replay, the recording that gives every frame. Needs no window, so a windowed start builds
/// it on a worker while the window opens. Disposing stops the service after everything else.
/// </summary>
internal sealed class GameStage : IDisposable
{
    private readonly OnlineSetup _online;

    private readonly VerifiedScoreSubmitter? _submitter;

    private GameStage(
        OnlineSetup online, World world, DesktopShareService? sharing, RaylibAudioBackend? audio, GameTrace? trace, AutoplayBot? bot, ScriptPlayer? script,
        RunArchive? archive, VerifiedScoreSubmitter? submitter, RunPlayer? player)
    {
        _online = online;
        Archive = archive;
        Player = player;
        _submitter = submitter;
        Sharing = sharing;
        World = world;
        Audio = audio;
        Trace = trace;
        Bot = bot;
        Script = script;
    }

    public World World { get; }

    /// <summary>The window's sharing of pictures and clips; null headless.</summary>
    public DesktopShareService? Sharing { get; }

    public RaylibAudioBackend? Audio { get; }

    public GameTrace? Trace { get; }

    public AutoplayBot? Bot { get; }

    public ScriptPlayer? Script { get; }

    /// <summary>Keeps the recording of the run; null in a replay.</summary>
    public RunArchive? Archive { get; }

    /// <summary>The recording being replayed, frame by frame; null when the run takes input.</summary>
    public RunPlayer? Player { get; }

    /// <summary>True when the first frame's step is already taken: the loop only draws that frame.</summary>
    public bool FirstStepTaken { get; private set; }

    /// <summary>The first step, taken ahead, stopped the run (its error is logged).</summary>
    public bool FirstStepFailed { get; private set; }

    /// <summary>The stage, or null when the trace file cannot be written (said on stderr).</summary>
    /// <param name="recorder">The window's recorder of shown frames, for sharing; null headless.</param>
    /// <param name="replay">A recording to play instead of taking input, or null.</param>
    /// <param name="online">The online layer, from <see cref="StartOnline"/>.</param>
    /// <param name="audio">The window's sound, from <see cref="RaylibAudioBackend.Open"/>; null headless.</param>
    public static GameStage? Build(HostOptions options, FilePreferenceStore preferences, string dataDir, ScreenSize screen, FrameRecorder? recorder,
        RunRecording? replay, Pending<OnlineSetup> online, Pending<RaylibAudioBackend>? audio)
    {
        ArgumentNullException.ThrowIfNull(online);
        // A replay starts from the recorded preferences, date and sharing, and leaves the player's own untouched.
        var world = replay is null ? new World(options.Seed) { Preferences = preferences } : RunPlayer.CreateWorld(replay);
        // Headless, nothing is drawn: only what the game hears of the view is tested.
        world.Views.ForDrawing = !options.Headless;
        // The device's alerts are the game's own modal dialog, in a window and headless alike.
        world.Platform.Alerts = new DialogAlertService(world);
        SceneCatalog.RegisterAll(world);
        // The desktop's own screens (rating dialog, game services, store) stay out of a replay, as presses on them
        // stayed out of its recording.
        var sharing = replay is null ? ExtrasPlatform.Install(world, dataDir, options.StoreOn, recorder, new DesktopUrlOpener()) : null;
        // Only now, so that a service set up aside had the world's set-up to overlap with.
        var onlineSetup = online.Result;
        onlineSetup.InstallPlatform(world, dataDir);
        var sound = audio?.Result;
        if (sound is not null) world.Audio.Backend = sound;
        // After the audio backend is set, so the trace sees every sound; before the first scene, so it sees its load.
        GameTrace? trace = null;
        if (options.TracePath is { } tracePath && !TryOpenTrace(world, tracePath, out trace))
        {
            sound?.Dispose();
            onlineSetup.Dispose();
            return null;
        }
        var bot = options.Autoplay ? new AutoplayBot(world) : null;
        var script = options.Script is { } lines ? new ScriptPlayer(world, lines) : null;
        RunArchive? archive = null;
        VerifiedScoreSubmitter? submitter = null;
        if (replay is null)
        {
            // After the platform's services, whose sharing the recording notes; before the first scene.
            world.StartRecording(options.Headless ? HeadlessDisplay.RecordingTicksPerSecond : RaylibDisplay.RecordingTicksPerSecond, autoplay: bot is not null);
            archive = new RunArchive(world, dataDir, options.RecordPath);
            submitter = new VerifiedScoreSubmitter(archive, dataDir);
        }
        world.Screen = screen;
        world.Scenes.LoadNow(options.Scene ?? SceneCatalog.FirstScene);
        return new GameStage(onlineSetup, world, sharing, sound, trace, bot, script, archive, submitter, replay is null ? null : new RunPlayer(world, replay));
    }

    /// <summary>The online layer of a run; a replay plays as recorded, without a service to log in to or to send its score to.</summary>
    public static OnlineSetup StartOnline(HostOptions options, string dataDir, RunRecording? replay)
    {
        ArgumentNullException.ThrowIfNull(options);
        return OnlineSetup.Start(replay is null ? options.Service : new ServiceChoice.Offline(), options.UseAes, dataDir);
    }

    /// <summary>
    /// Takes the first frame's step before there is a window: no time has passed yet (a window's first frame
    /// lasts 0 s) and no input can have come, so the step is the one the loop would take.
    /// </summary>
    public void TakeFirstStep()
    {
        FirstStepFailed = !TryStep(0f, default);
        FirstStepTaken = true;
    }

    /// <summary>
    /// One frame's step with the input sampled from the display, plus the bot's or the script's; false when the
    /// script cannot go on (its error is logged), which ends the run with 1.
    /// </summary>
    public bool TryStep(float seconds, InputSample input)
    {
        if (Player is not null)
        {
            // Past its end a replay plays out with no input, so the window shows how it ended.
            if (!Player.Step()) World.Step(seconds, InputSample.None);
            Trace?.AfterFrame();
            return true;
        }
        if (_online.TakeStartFailure() is { } failure) World.Platform.Alerts.ShowAlert(OnlineSetup.NotStartedTitle, failure, "OK");
        if (Bot is not null) input = Bot.Next(input);
        if (Script is not null)
        {
            try
            {
                input = Script.Next(input, seconds);
            }
            catch (ScriptException e)
            {
                Log.Error(e.Message);
                return false;
            }
        }
        World.Step(seconds, input);
        Trace?.AfterFrame();
        return true;
    }

    /// <summary>Starts the embedded service, if any; the first login is already waiting for it.</summary>
    public void StartService() => _online.StartService();

    public void Dispose()
    {
        _submitter?.Dispose();
        // Keeps the run's end as the last run while the world is still whole.
        Archive?.Dispose();
        Trace?.Dispose();
        Audio?.Dispose();
        _online.Dispose();
    }

    private static bool TryOpenTrace(World world, string path, out GameTrace? trace)
    {
        try
        {
            trace = GameTrace.ToFile(world, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"wingstep: cannot write the trace file '{path}': {e.Message}");
            trace = null;
            return false;
        }
    }
}
