using System.Numerics;

namespace Wingstep.Engine.Ui;

/// <summary>A rectangle in reference pixels (1080×1920 portrait), origin at the top left, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole reference screen: what a widget without a parent widget lays out in.</summary>
    public static UiRect ReferenceScreen => new(0f, 0f, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}
