using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Ui;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// With --frame-stats, for bench/start-time.sh: says in the log at which drawn frame the start screen became
/// playable, that is, when a press at the middle of PLAY first reaches the button, enabled, with nothing over it
/// (the start screen's loading cover, a dialog). Looks once a frame until then, and not at all afterwards.
/// </summary>
internal sealed class PlayableWatch
{
    private const string PlayButton = "goBtn";

    private bool _seen;

    public void AfterFrame(World world)
    {
        if (_seen) return;
        if (world.Find(PlayButton)?.GetComponent<Button>() is not { Interactable: true } play) return;
        if (!ReferenceEquals(world.Ui.HitTest(play.Rect.Center), play)) return;
        _seen = true;
        Log.Info($"Start screen playable at frame {world.Time.FrameCount}, {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} (Unix ms).");
    }
}
