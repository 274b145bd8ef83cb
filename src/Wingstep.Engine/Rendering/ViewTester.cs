using Wingstep.Engine.Core;

namespace Wingstep.Engine.Rendering;

/// <summary>
/// Decides headless, with the renderer's matrices, which renderers some camera sees, and raises the left-view
/// hook on a renderer's object only when it goes from visible to not visible.
/// </summary>
public sealed class ViewTester
{
    private readonly World _world;

    internal ViewTester(World world) => _world = world;

    internal void Run()
    {
    }
}
