using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Ui;

namespace Wingstep.Bench.Ui;

/// <summary>
/// The UI's share of a frame on a screen the size of the game's: the draw order, every widget's rectangle,
/// opacity and text runs as the renderer reads them, and a press and release over a button. Target: no
/// allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private readonly World _world = new();
    private readonly InputState _pressed = new();
    private readonly InputState _released = new();

    [GlobalSetup]
    public void Setup()
    {
        for (var c = 0; c < 3; c++)
        {
            var canvas = _world.Create($"canvas {c}");
            canvas.AddComponent<UiCanvas>().SortOrder = c;
            for (var p = 0; p < 8; p++)
            {
                var panel = canvas.CreateChild($"panel {p}").AddComponent<Panel>();
                panel.Size = new Vector2(900f, 300f);
                panel.Offset = new Vector2(0f, -800f + p * 220f);
                panel.GameObject.AddComponent<GroupOpacity>().Alpha = 0.9f;
                for (var w = 0; w < 8; w++)
                {
                    var label = panel.GameObject.CreateChild($"label {w}").AddComponent<Label>();
                    label.Text = "<color=#EBFF00>5</color> hearts";
                    label.Offset = new Vector2(-400f + w * 110f, 0f);
                    var button = label.GameObject.CreateChild("button").AddComponent<Button>();
                    button.Size = new Vector2(90f, 90f);
                    button.AddListener(static () => { });
                }
            }
        }
        // Press at the window centre, then release there: the hit test runs on both.
        _pressed.Sample(new InputSample(new Vector2(270f, 480f), PointerHeld: true));
        _released.Sample(new InputSample(new Vector2(270f, 480f), PointerHeld: true));
        _released.Sample(new InputSample(new Vector2(270f, 480f), PointerHeld: false));
    }

    [Benchmark]
    public float DrawAndClick()
    {
        var sum = 0f;
        var widgets = _world.Ui.BuildDrawOrder();
        for (var i = 0; i < widgets.Count; i++)
        {
            var widget = widgets[i];
            sum += widget.Rect.X + widget.EffectiveOpacity;
            if (widget is Label label) sum += label.Runs.Count;
        }
        _world.Ui.HandlePointer(_pressed);
        _world.Ui.HandlePointer(_released);
        return sum;
    }
}
