using System.Numerics;
using BenchmarkDotNet.Attributes;
using NetCore;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Game.Scenes;

namespace Wingstep.Bench.FrontEnd;

/// <summary>
/// One frame of the character selection scene while the pointer drags the carousel back and forth, every frame a
/// drag step that moves and rescales every character of the roster. Target: no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class CarouselDragBench : IDisposable
{
    private const float Frame = 1f / 60f;

    private ClassWideStateScope? _classWideState;
    private World _world = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _classWideState = new ClassWideStateScope();
        Log.SetSinks();
        _world = new World(1);
        // The online layer finds no network and sends nothing.
        _world.Platform.Reachability = new HeadlessNetworkReachability { Reachability = NetworkReachability.NotReachable };
        MainScene.Register(_world);
        CharacterSelectionScene.Register(_world);
        _world.Scenes.LoadNow(MainScene.Name);
        _world.Step(Frame, InputSample.None);
        _world.Scenes.Load(CharacterSelectionScene.Name);
        _world.Step(Frame, InputSample.None);
        _world.Step(Frame, InputSample.None);
        _world.Step(Frame, new InputSample(new Vector2(270f, 400f), PointerHeld: true));
        for (var i = 0; i < 120; i++) DragFrame();
        if (_world.FindComponent<CharacterScroller>() is not { hasMoved: true }) throw new InvalidOperationException("The drag did not reach the carousel.");
    }

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    public void Dispose()
    {
        _classWideState?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void DragFrame()
    {
        // 20 px a frame, turning every 12 frames: a drag step each frame that keeps the carousel in range.
        _frame++;
        var x = 270f + 20f * (_frame % 24 < 12 ? _frame % 12 : 12 - _frame % 12);
        _world.Step(Frame, new InputSample(new Vector2(x, 400f), PointerHeld: true));
    }
}
