using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using NetCore;
using Tamlo;
using Wingstep.Engine.Audio;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Game.Tracing;

/// <summary>
/// Writes one JSON object per line for every game event, so a run can be checked from outside:
/// {"t":game seconds,"frame":n,"event":name, ...fields}. Events and their fields: state (new, old), jump (count),
/// land (kind, points), score (score), highscore (value), coins (coins), death (type), sound (name, volume),
/// scene (name), log (level, text), gem (gem), bus (name), net (path, status, ms), hearts (hearts), and, from
/// <see cref="AfterFrame"/>, ui (name, shown) and label (name, text). These names are a contract; keep them stable.
/// </summary>
public sealed class GameTrace : IDisposable
{
    private readonly World _world;
    private readonly Stream _output;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;
    private readonly object _gate = new();
    private readonly TraceLogSink _logSink;
    private readonly TracingAudioBackend _audio;
    private readonly ScreenWatch _screen;
    private bool _disposed;

    /// <summary>Starts tracing <paramref name="world"/> into <paramref name="output"/>, which the trace owns from now on.</summary>
    public GameTrace(World world, Stream output)
    {
        _world = world;
        _output = output;
        // Texts stay readable (quotes, Chinese); the file is read by tools, never embedded in a page.
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        _logSink = new TraceLogSink(this);
        _audio = new TracingAudioBackend(world.Audio.Backend, this);
        _screen = new ScreenWatch(world);
        world.Audio.Backend = _audio;
        Log.AddSink(_logSink);
        world.Scenes.SceneLoaded += OnSceneLoaded;
        GameManager.GameStateChanged += OnStateChanged;
        TraceSignals.Jumped += OnJumped;
        TraceSignals.Landed += OnLanded;
        PlayerController.PlayerDied += OnDied;
        ScoreManager.ScoreUpdated += OnScore;
        ScoreManager.HighscoreUpdated += OnHighscore;
        CoinManager.CoinsUpdated += OnCoins;
        TraceSignals.CoinGemChanged += OnGem;
        TraceSignals.EventBroadcast += OnBroadcast;
        TraceSignals.ExchangeCompleted += OnExchange;
        TraceSignals.HeartsChanged += OnHearts;
    }

    /// <summary>Opens (or replaces) the trace file; a file that cannot be written fails here, before the game starts.</summary>
    public static GameTrace ToFile(World world, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return new GameTrace(world, new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        TraceSignals.HeartsChanged -= OnHearts;
        TraceSignals.ExchangeCompleted -= OnExchange;
        TraceSignals.EventBroadcast -= OnBroadcast;
        TraceSignals.CoinGemChanged -= OnGem;
        CoinManager.CoinsUpdated -= OnCoins;
        ScoreManager.HighscoreUpdated -= OnHighscore;
        ScoreManager.ScoreUpdated -= OnScore;
        PlayerController.PlayerDied -= OnDied;
        TraceSignals.Landed -= OnLanded;
        TraceSignals.Jumped -= OnJumped;
        GameManager.GameStateChanged -= OnStateChanged;
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
        Log.RemoveSink(_logSink);
        if (ReferenceEquals(_world.Audio.Backend, _audio)) _world.Audio.Backend = _audio.Inner;
        lock (_gate)
        {
            _json.Dispose();
            _output.Dispose();
        }
    }

    /// <summary>Writes the screens' elements shown or hidden and the labels changed in the frame just run.</summary>
    public void AfterFrame() => _screen.Look(OnShown, OnLabel);

    internal void Sound(string name, float volume) => Write("sound", name, volume, static (json, n, v) =>
    {
        json.WriteString("name", n);
        json.WriteNumber("volume", Math.Round(v, 4));
    });

    internal void LogLine(LogLevel level, string text) => Write("log", level, text, static (json, l, t) =>
    {
        json.WriteString("level", l switch
        {
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        });
        json.WriteString("text", t);
    });

    private void OnSceneLoaded(string name) => Write("scene", name, 0, static (json, n, _) => json.WriteString("name", n));

    private void OnStateChanged(GameState newState, GameState oldState) => Write("state", newState, oldState, static (json, n, o) =>
    {
        json.WriteString("new", n.ToString());
        json.WriteString("old", o.ToString());
    });

    private void OnJumped(int count) => Write("jump", count, 0, static (json, c, _) => json.WriteNumber("count", c));

    private void OnLanded(PlaneType kind, int points) => Write("land", kind, points, static (json, k, p) =>
    {
        json.WriteString("kind", k.ToString());
        json.WriteNumber("points", p);
    });

    private void OnDied(PlayerController.DeathType type) => Write("death", type, 0, static (json, t, _) => json.WriteString("type", t.ToString()));

    private void OnScore(int score) => Write("score", score, 0, static (json, s, _) => json.WriteNumber("score", s));

    private void OnHighscore(int value) => Write("highscore", value, 0, static (json, v, _) => json.WriteNumber("value", v));

    private void OnCoins(int coins) => Write("coins", coins, 0, static (json, c, _) => json.WriteNumber("coins", c));

    private void OnGem(int gem) => Write("gem", gem, 0, static (json, g, _) => json.WriteNumber("gem", g));

    private void OnHearts(int hearts) => Write("hearts", hearts, 0, static (json, h, _) => json.WriteNumber("hearts", h));

    private void OnShown(string name, bool shown) => Write("ui", name, shown, static (json, n, s) =>
    {
        json.WriteString("name", n);
        json.WriteBoolean("shown", s);
    });

    private void OnLabel(string name, string text) => Write("label", name, text, static (json, n, t) =>
    {
        json.WriteString("name", n);
        json.WriteString("text", t);
    });

    private void OnBroadcast(EventID id) => Write("bus", id, 0, static (json, i, _) => json.WriteString("name", i.ToString()));

    private void OnExchange(string url, int status, int ms) => Write("net", PathOf(url), (status, ms), static (json, p, r) =>
    {
        json.WriteString("path", p);
        json.WriteNumber("status", r.status);
        json.WriteNumber("ms", r.ms);
    });

    /// <summary>The URL's path alone: a query or fragment can carry tokens and device ids, which stay out of the file.</summary>
    internal static string PathOf(string url)
    {
        // Cut first: a text that does not parse as a web address must not keep its query either.
        var end = url.AsSpan().IndexOfAny('?', '#');
        var bare = end < 0 ? url : url[..end];
        return Uri.TryCreate(bare, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.AbsolutePath
            : bare;
    }

    // Log lines may come from worker threads, so every line is written whole under one lock.
    private void Write<TA, TB>(string name, TA a, TB b, Action<Utf8JsonWriter, TA, TB> fields)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _buffer.Clear();
            _json.Reset(_buffer);
            _json.WriteStartObject();
            _json.WriteNumber("t", Math.Round(_world.Time.Game, 4));
            _json.WriteNumber("frame", _world.Time.FrameCount);
            _json.WriteString("event", name);
            fields(_json, a, b);
            _json.WriteEndObject();
            _json.Flush();
            _output.Write(_buffer.WrittenSpan);
            _output.WriteByte((byte)'\n');
            _output.Flush();
        }
    }
}
