using System.Globalization;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;

namespace Wingstep.Game.FrontEnd;

/// <summary>
/// Shows on the daily reward control whether a reward is ready ("FREE COINS!" on a bright face), or else the time
/// left as hours:minutes:seconds on a grey one.
/// </summary>
internal sealed class DailyRewardView : Component
{
    public const string ReadyText = "FREE COINS!";
    public const string UnreadableText = "--:--:--";

    private static readonly Color ReadyFace = Palette.UiHeart;
    private static readonly Color WaitingFace = Palette.UiGrey;

    public Label caption = null!;
    public Button face = null!;

    private long _shownSeconds = long.MinValue;

    protected override void OnUpdate()
    {
        // Whole seconds, rounded up, so the count reaches 00:00:00 only as the reward becomes ready.
        var seconds = DailyRewardController.Instance.TryGetTimeUntilReward(out var left)
            ? Math.Max(0L, (long)Math.Ceiling(left.TotalSeconds))
            : -1L;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        caption.Text = seconds switch
        {
            0 => ReadyText,
            < 0 => UnreadableText,
            _ => string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}"),
        };
        face.Color = seconds == 0 ? ReadyFace : WaitingFace;
    }
}
