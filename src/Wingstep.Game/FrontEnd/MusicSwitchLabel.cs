using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

/// <summary>The caption of the music switch in the settings panel, saying whether music is on; checked while it shows.</summary>
public sealed class MusicSwitchLabel : Component
{
    private Label _label = null!;

    protected override void OnStarted() => _label = GameObject.RequireComponent<Label>();

    protected override void OnUpdate()
    {
        var text = SoundManager.Instance.IsMusicOff() ? "MUSIC OFF" : "MUSIC ON";
        if (_label.Text != text) _label.Text = text;
    }
}
