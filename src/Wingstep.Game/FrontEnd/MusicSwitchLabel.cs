using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;

/// <summary>
/// Keeps the music switch's caption on "MUSIC ON" or "MUSIC OFF", and its button in its own colour or grey, as the
/// sound switch's two buttons look; checked while it shows.
/// </summary>
public sealed class MusicSwitchLabel : Component
{
    private Label _label = null!;
    private Button? _button;
    private Color _onColor;

    protected override void OnStarted()
    {
        _label = GameObject.RequireComponent<Label>();
        _button = GameObject.Parent?.GetComponent<Button>();
        if (_button is not null) _onColor = _button.Color;
    }

    protected override void OnUpdate()
    {
        var off = SoundManager.Instance.IsMusicOff();
        var text = off ? "MUSIC OFF" : "MUSIC ON";
        if (_label.Text != text) _label.Text = text;
        if (_button is not null) _button.Color = off ? Palette.UiGrey : _onColor;
    }
}
