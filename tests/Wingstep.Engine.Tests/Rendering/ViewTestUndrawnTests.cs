using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Tests.Rendering;

/// <summary>
/// When nothing draws, only renderers whose objects have a left-view hook are tested: the hooks must come at the
/// same frames, in the same order, as when every renderer is tested, while trees slide, parts change trees, hooks
/// join objects and objects go.
/// </summary>
public class ViewTestUndrawnTests
{
    private static readonly Model Cube = new("cube", [new ModelPart(Primitive.Cube, Vector3.Zero, Vector3.One)]);

    private sealed class Listener : Component
    {
        public List<string> Heard { get; set; } = null!;

        protected internal override void OnLeftView() => Heard.Add($"{World.Time.FrameCount} {GameObject.Name}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Hooks_come_as_when_every_renderer_is_tested(int seed)
    {
        var drawn = Play(seed, forDrawing: true);
        var undrawn = Play(seed, forDrawing: false);

        Assert.True(drawn.Count > 20, $"only {drawn.Count} hooks: the scene hardly leaves the view");
        Assert.Equal(drawn, undrawn);
    }

    private static List<string> Play(int seed, bool forDrawing)
    {
        var heard = new List<string>();
        var world = new World();
        world.Views.ForDrawing = forDrawing;
        var camera = world.Create("camera").AddComponent<Camera>();
        var random = new Random(seed);
        var rows = new List<GameObject>();
        var parts = new List<GameObject>();
        for (var i = 0; i < 8; i++)
        {
            var row = world.Create($"row {i}", new Vector3(Next(random, 30f), 0f, 20f + 10f * i));
            rows.Add(row);
            for (var p = 0; p < 4; p++)
            {
                var part = row.CreateChild($"part {i}.{p}", new Vector3(2.5f * p, Next(random, 2f), 0f));
                part.AddComponent<MeshRenderer>().Model = Cube;
                if (random.Next(2) == 0) part.AddComponent<Listener>(l => l.Heard = heard);
                parts.Add(part);
            }
        }
        var planes = new Vector4[6];
        for (var frame = 0; frame < 240; frame++)
        {
            world.Run(1);
            ViewTester.FillPlanes(camera, planes, 0);
            // What a hook is raised from is still each renderer's own exact box, whichever tree it has moved to.
            foreach (var part in parts.Where(p => !p.IsDestroyed && p.GetComponent<Listener>() is not null))
            {
                Assert.Equal(ViewTester.InsideFrustum(planes, 0, part.RequireComponent<MeshRenderer>().WorldBounds), part.RequireComponent<MeshRenderer>().IsVisible);
            }
            if (frame % 10 == 9)
            {
                // A hook joins in a frame where nothing moves, so that what the last pass saw is what the next one sees.
                var part = parts[random.Next(parts.Count)];
                if (!part.IsDestroyed && part.GetComponent<Listener>() is null) part.AddComponent<Listener>(l => l.Heard = heard);
                continue;
            }
            foreach (var row in rows) row.Transform.Position += new Vector3(Next(random, 6f), 0f, 0f);
            if (frame % 7 == 3)
            {
                // A part changes trees, or goes.
                var part = parts[random.Next(parts.Count)];
                var target = rows[random.Next(rows.Count)];
                if (part.IsDestroyed) continue;
                if (random.Next(4) == 0) world.Destroy(part);
                else part.SetParent(target);
            }
        }
        return heard;
    }

    private static float Next(Random random, float range) => (float)(random.NextDouble() * 2 - 1) * range;
}
