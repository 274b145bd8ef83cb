using System.Text.Json;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Autoplay;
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
}
