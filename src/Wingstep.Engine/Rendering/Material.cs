namespace Wingstep.Engine.Rendering;

/// <summary>Surface settings of a renderer. Each renderer copied from a template gets its own material.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Unlit materials ignore the light (sky, glow, UI-like markers).</summary>
    public bool Unlit { get; set; }

    public Material Copy() => new() { Color = Color, Unlit = Unlit };
}
