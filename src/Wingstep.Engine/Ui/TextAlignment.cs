/*
 * Choices for a label's alignment, which starts at Center although the enum's zero value is Left.
 */
namespace Wingstep.Engine.Ui;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
