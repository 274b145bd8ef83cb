using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Ui;

/// <summary>A stretch of a label's text in one colour, after rich-text colour tags are applied.</summary>
public readonly record struct TextRun(string Text, Color Color);
