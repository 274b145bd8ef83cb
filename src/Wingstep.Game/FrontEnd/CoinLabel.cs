using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

/// <summary>A label beside the gems that shows the coin balance collected in play.</summary>
public sealed class CoinLabel : Component
{
    private Label _label = null!;

    protected override void OnStarted()
    {
        _label = GameObject.RequireComponent<Label>();
        Show(CoinManager.Instance.Coins);
        CoinManager.CoinsUpdated += Show;
    }

    protected override void OnDestroyed() => CoinManager.CoinsUpdated -= Show;

    private void Show(int coins) => _label.ShowNumber(coins);
}
