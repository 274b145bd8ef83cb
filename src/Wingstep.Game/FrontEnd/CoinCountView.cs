/*
 * Polls the balance each late update and rewrites the label only when it changes; starting from
 * int.MinValue lets even a zero balance be written the first time.
 */
using System.Globalization;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

namespace Wingstep.Game.FrontEnd;

/// <summary>Shows the coin balance, what unlocks are paid with.</summary>
internal sealed class CoinCountView : Component
{
    public Label label = null!;

    private int _shown = int.MinValue;

    protected override void OnLateUpdate()
    {
        var coins = CoinManager.Instance.Coins;
        if (coins == _shown) return;
        _shown = coins;
        label.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
