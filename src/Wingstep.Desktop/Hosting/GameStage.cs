using Wingstep.Desktop.Audio;
using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Online;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Storage;
using Wingstep.Game.Autoplay;
using Wingstep.Game.Tracing;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// The world the loop runs, with its first scene loaded, and what was set up around it: the online layer (with
/// the embedded service), the audio backend, the trace and the bot. Needs no window, so a windowed start builds
/// it on a worker while the window opens. Disposing stops the service after everything else.
/// </summary>
internal sealed class GameStage : IDisposable
{
    private readonly OnlineSetup _online;

    private GameStage(OnlineSetup online, World world, RaylibAudioBackend? audio, GameTrace? trace, AutoplayBot? bot)
    {
        _online = online;
        World = world;
        Audio = audio;
        Trace = trace;
        Bot = bot;
    }

    public World World { get; }

    public RaylibAudioBackend? Audio { get; }

    public GameTrace? Trace { get; }

    public AutoplayBot? Bot { get; }

    /// <summary>True when the first frame's step is already taken: the loop only draws that frame.</summary>
    public bool FirstStepTaken { get; private set; }

    /// <summary>The stage, or null when the trace file cannot be written (said on stderr).</summary>
    public static GameStage? Build(HostOptions options, FilePreferenceStore preferences, string dataDir, ScreenSize screen)
    {
        var online = OnlineSetup.Start(options.Service, options.UseAes, dataDir);
        var world = new World(options.Seed) { Preferences = preferences };
        OnlineSetup.InstallPlatform(world, dataDir);
        SceneCatalog.RegisterAll(world);
        var audio = options.Headless ? null : RaylibAudioBackend.Open();
        if (audio is not null) world.Audio.Backend = audio;
        // After the audio backend is set, so the trace sees every sound; before the first scene, so it sees its load.
        GameTrace? trace = null;
        if (options.TracePath is { } tracePath && !TryOpenTrace(world, tracePath, out trace))
        {
            audio?.Dispose();
            online.Dispose();
            return null;
        }
        var bot = options.Autoplay ? new AutoplayBot(world) : null;
        world.Screen = screen;
        world.Scenes.LoadNow(options.Scene ?? SceneCatalog.FirstScene);
        return new GameStage(online, world, audio, trace, bot);
    }

    /// <summary>
    /// Takes the first frame's step before there is a window: no time has passed yet (a window's first frame
    /// lasts 0 s) and no input can have come, so the step is the one the loop would take.
    /// </summary>
    public void TakeFirstStep()
    {
        var input = default(InputSample);
        if (Bot is not null) input = Bot.Next(input);
        World.Step(0f, input);
        FirstStepTaken = true;
    }

    /// <summary>Starts the embedded service, if any; the first login is already waiting for it.</summary>
    public void StartService() => _online.StartService();

    public void Dispose()
    {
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
