using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Game.Content;

/// <summary>
/// A soft drop shadow for a label on the bright sky: a darker label drawn just before it, offset, showing the same
/// text and only while the label itself shows.
/// </summary>
internal sealed class LabelShadow : Component
{
    public Label source = null!;

    private Label _self = null!;
    private Color _color;

    protected override void OnStarted()
    {
        _self = GameObject.RequireComponent<Label>();
        _color = _self.Color;
    }

    protected override void OnLateUpdate()
    {
        _self.Color = source.GameObject.ActiveInHierarchy ? _color : Color.Clear;
        if (!ReferenceEquals(_self.Text, source.Text)) _self.Text = source.Text;
    }
}
