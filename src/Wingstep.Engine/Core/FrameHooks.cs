namespace Wingstep.Engine.Core;

/// <summary>The per-frame hooks a component type overrides; the frame skips the others without calling them, and a
/// view test that nothing draws skips renderers whose objects have no left-view hook.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
    LeftView = 8,
}
