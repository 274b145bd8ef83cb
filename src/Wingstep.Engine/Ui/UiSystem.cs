using Wingstep.Engine.Core;
using Wingstep.Engine.Input;

namespace Wingstep.Engine.Ui;

/// <summary>The widget tree's input side: hit testing and clicks, run right after input is sampled.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void HandlePointer(InputState input)
    {
    }
}
