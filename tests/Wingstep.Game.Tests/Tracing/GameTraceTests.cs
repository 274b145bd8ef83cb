using System.Text.Json;
using System.Text.RegularExpressions;
using NetCore;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Autoplay;
using Wingstep.Game.Tests.Support;
using Wingstep.Game.Tracing;

namespace Wingstep.Game.Tests.Tracing;

[Collection(GameCollection.Name)]
public sealed class GameTraceTests
{
    [Fact]
    public void An_autoplayed_game_is_traced_one_json_object_per_line_with_the_stable_field_names()
    {
        using var game = new GameWorld(seed: 1);
        var output = new MemoryStream();
        var trace = new GameTrace(game.World, output);
        var bot = new AutoplayBot(game.World) { PlayAgain = false };
        game.World.Scenes.Load("Main");
        for (var i = 0; i < 60 * 12; i++) game.World.Step(GameWorld.Frame, bot.Next(default));
        game.Player.Die(PlayerController.DeathType.Fall);
        Log.Warning("a 'quoted' 中文 line");
        trace.Dispose();

        var lines = System.Text.Encoding.UTF8.GetString(output.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(events, e => Assert.Equal(["t", "frame", "event"], e.EnumerateObject().Take(3).Select(p => p.Name)));
        string[] Fields(string name) => events.First(e => e.GetProperty("event").GetString() == name).EnumerateObject().Skip(3).Select(p => p.Name).ToArray();
        Assert.Equal(["name"], Fields("scene"));
        Assert.Equal(["new", "old"], Fields("state"));
        Assert.Equal(["count"], Fields("jump"));
        Assert.Equal(["kind", "points"], Fields("land"));
        Assert.Equal(["score"], Fields("score"));
        Assert.Equal(["value"], Fields("highscore"));
        Assert.Equal(["name", "volume"], Fields("sound"));
        Assert.Equal(["type"], Fields("death"));
        Assert.Equal(["level", "text"], Fields("log"));
        var state = events.First(e => e.GetProperty("event").GetString() == "state");
        Assert.Equal(("Playing", "Prepare"), (state.GetProperty("new").GetString(), state.GetProperty("old").GetString()));
        Assert.Contains("{\"t\":", lines[0]);
        Assert.Contains(lines, l => l.Contains("\"text\":\"a 'quoted' 中文 line\""));
        // Times and frames never go backwards.
        var frames = events.Select(e => e.GetProperty("frame").GetInt64()).ToList();
        Assert.Equal(frames.Order(), frames);
    }

    [Fact]
    public void Screens_shown_and_hidden_labels_changed_and_hearts_spent_are_traced_once_per_change()
    {
        using var game = new GameWorld();
        var output = new MemoryStream();
        var trace = new GameTrace(game.World, output);
        while (game.Screens.loadingUI.ActiveSelf)
        {
            game.Step();
            trace.AfterFrame();
        }
        game.Click(game.Screens.goBtn);
        trace.AfterFrame();
        game.Step();
        trace.AfterFrame();
        trace.Dispose();

        var lines = System.Text.Encoding.UTF8.GetString(output.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("\"event\":\"ui\",\"name\":\"goBtn\",\"shown\":true}", lines[..30].Aggregate((a, b) => a + b));
        Assert.Single(lines, l => l.EndsWith("\"event\":\"ui\",\"name\":\"goBtn\",\"shown\":false}", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("\"event\":\"hearts\",\"hearts\":4}", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("\"event\":\"label\",\"name\":\"heartLabel\",\"text\":\"4 / 5  (4:59)\"}", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("\"event\":\"label\",\"name\":\"ID\",\"text\":\"Server communication...\"}", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("\"name\":\"loadingUI\",\"shown\":false", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("gem", "gem", "\"gem\":120}")]
    [InlineData("broadcast", "bus", "\"name\":\"RefreshData\"}")]
    [InlineData("login with a token in the query", "net", "\"path\":\"/login\",\"status\":200,\"ms\":12}")]
    [InlineData("no content from the shop, with a fragment", "net", "\"path\":\"/shop/list\",\"status\":204,\"ms\":12}")]
    public void Account_changes_broadcasts_and_exchanges_are_traced_as_one_line_each(string action, string name, string fields)
    {
        var clock = new ManualClock();
        using var net = new NetWorld(clock: clock);
        using var server = new LoopbackServer(r =>
        {
            // Every exchange takes exactly 12 ms on the exchanges' clock.
            clock.Advance(12);
            return r.Target.StartsWith("/shop/list", StringComparison.Ordinal)
                ? new ServerReply.Answer(204, [])
                : LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 1, \"data\": {}}", false));
        });
        var output = new MemoryStream();
        var trace = new GameTrace(net.World, output);
        switch (action)
        {
            case "gem":
                net.Bus.coin_gem = 120;
                break;
            case "broadcast":
                net.Bus.BroadcastEvent(EventID.RefreshData, null);
                break;
            case "login with a token in the query":
                net.Manager.DoPost(false, server.BaseAddress + "/login?token=t0ken&deviceid=d3vice", HttpManager.ShowTag, 10000, 1, []);
                net.Settle();
                break;
            default:
                net.Manager.DoPost(false, server.BaseAddress + "/shop/list#token=t0ken", HttpManager.ShowTag, 10000, 1, []);
                net.Settle();
                break;
        }
        trace.Dispose();

        var lines = System.Text.Encoding.UTF8.GetString(output.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines, l => l.Contains($"\"event\":\"{name}\""));
        Assert.Matches($"^{{\"t\":[0-9.]+,\"frame\":[0-9]+,\"event\":\"{name}\",{Regex.Escape(fields)}$", line);
    }

    [Theory]
    [InlineData("http://wingstep.localhost:5080/sync/payresult", "/sync/payresult")]
    [InlineData("https://user:secret@example.test/a/b?token=1#top", "/a/b")]
    [InlineData("http://example.test", "/")]
    [InlineData("/login?deviceid=1", "/login")]
    [InlineData("not an address?token=1", "not an address")]
    public void The_traced_path_keeps_neither_query_fragment_nor_user(string url, string path) =>
        Assert.Equal(path, GameTrace.PathOf(url));
}
