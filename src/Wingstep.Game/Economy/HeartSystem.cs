using System.Globalization;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;
using Wingstep.Game.Tracing;

/// <summary>
/// The player's hearts: a game costs one, one comes back every 300 seconds of running game time while there are
/// fewer than five, and more can be bought with gems in the buy panel. Lives in the game scene, so each load
/// reads the count from storage again and its countdown starts from zero.
/// </summary>
public sealed class HeartSystem : Component
{
    public const string HeartNumKey = "HeartNum";
    public const int FullHearts = 5;
    public const int GemsPerHeart = 4;
    public const int Offers = 5;

    public int heartNum;
    public float waitTime;
    public float onetimes;
    public int waitTime_ = 300;
    public static HeartSystem? instance;
    public Label show = null!;
    public GameObject? buyPanel;
    public ShopView shop = null!;

    /// <summary>
    /// Adds <paramref name="num"/> hearts (negative spends). Spending more than there are opens the buy panel,
    /// changes nothing and returns false.
    /// </summary>
    public bool ChangeHeart(int num)
    {
        if (num < 0 && heartNum < -num)
        {
            buyPanel?.SetActive(true);
            return false;
        }
        heartNum += num;
        if (heartNum >= FullHearts)
        {
            waitTime = 0;
            onetimes = 0;
            show.Text = FullText(heartNum);
        }
        SaveHeart();
        return true;
    }

    /// <summary>
    /// Buys hearts at four gems each, or opens the shop window when the gems do not cover them. The hearts come at
    /// once; should the service refuse the spend (its balance is lower than the one shown), they go again.
    /// </summary>
    public void BuyHeart(int num)
    {
        var cost = GemsPerHeart * num;
        if ((SMGameManager.instance?.coin_gem ?? 0) < cost)
        {
            shop.ShowShop();
            return;
        }
        // The spend's answer sets the balance; the hearts come at once, as the player paid on this screen. Only
        // this spend's own refusal takes them back: one that gets no answer (the service may have taken the gems)
        // leaves them, and answers may come back in any order.
        var world = World;
        ShopNet.Instacne.BuyGoods(cost, () => TakeBack(world, num));
        ChangeHeart(num);
    }

    public void SaveHeart()
    {
        World.Preferences.SetInt(HeartNumKey, heartNum);
        World.Preferences.Save();
        TraceSignals.RaiseHeartsChanged(heartNum);
    }

    /// <summary>
    /// Fills the offers, found by position: the first child of the panel's first child holds them; in each, child 2
    /// is the hearts label and child 3 the buy button, whose child 0 is the price label.
    /// </summary>
    public void InitBuyPanel()
    {
        if (buyPanel is null) return;
        var list = buyPanel.Children[0].Children[0];
        for (var i = 0; i < Offers; i++)
        {
            var offer = list.Children[i];
            var hearts = 3 * (i + 1);
            offer.Children[2].RequireComponent<Label>().Text = string.Format(CultureInfo.InvariantCulture, "X {0}", hearts);
            var buy = offer.Children[3];
            buy.RequireComponent<Button>().AddListener(() => BuyHeart(hearts));
            buy.Children[0].RequireComponent<Label>().Text = string.Format(CultureInfo.InvariantCulture, "{0}", GemsPerHeart * hearts);
        }
    }

    internal static void ResetClassWideState() => instance = null;

    protected override void OnCreated()
    {
        if (instance is { Exists: true } && !ReferenceEquals(instance, this))
        {
            World.DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        heartNum = World.Preferences.GetInt(HeartNumKey, FullHearts);
        // Made now for the refill that ends a countdown in play.
        FullText(FullHearts);
        ChangeHeart(0);
    }

    protected override void OnStarted() => InitBuyPanel();

    // A refused spend's hearts go again, from the heart keeper of the scene that runs now (the buying one may have
    // gone with a reload), or from storage while no scene has one.
    private static void TakeBack(World world, int hearts)
    {
        if (instance is { Exists: true } live)
        {
            live.ChangeHeart(-Math.Min(hearts, live.heartNum));
            return;
        }
        var stored = world.Preferences.GetInt(HeartNumKey, FullHearts);
        world.Preferences.SetInt(HeartNumKey, stored - Math.Min(hearts, stored));
        world.Preferences.Save();
    }

    // A full count's text, kept: the countdown ends every refill on the same one.
    private readonly Dictionary<int, string> _fullTexts = [];

    private string FullText(int hearts)
    {
        if (!_fullTexts.TryGetValue(hearts, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "<color=#EBFF00>{0}</color>", hearts);
            _fullTexts[hearts] = text;
        }
        return text;
    }

    // The countdown shows the same few hundred texts in every refill: a heart count's whole second-by-second set is
    // made when its countdown first runs, so the refill that follows makes no text.
    private readonly string[]?[] _countdownTables = new string[]?[FullHearts];
    private readonly Dictionary<int, string> _countdownTexts = [];

    private string CountdownText(int hearts, float left)
    {
        var whole = (int)left;
        if (whole == left && whole >= 0 && hearts is >= 0 and < FullHearts)
        {
            var table = _countdownTables[hearts];
            if (table is null || table.Length != waitTime_) _countdownTables[hearts] = table = CountdownTable(hearts, waitTime_);
            if (whole < table.Length) return table[whole];
        }
        return CountdownText(hearts, (int)(left / 60), (int)(left % 60));
    }

    private static string[] CountdownTable(int hearts, int seconds)
    {
        var table = new string[Math.Max(seconds, 0)];
        for (var left = 0; left < table.Length; left++) table[left] = FormatCountdown(hearts, left / 60, left % 60);
        return table;
    }

    private string CountdownText(int hearts, int minutes, int seconds)
    {
        var key = (hearts * 1000 + minutes) * 100 + seconds;
        if (!_countdownTexts.TryGetValue(key, out var text))
        {
            text = FormatCountdown(hearts, minutes, seconds);
            _countdownTexts[key] = text;
        }
        return text;
    }

    private static string FormatCountdown(int hearts, int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0} / 5  ({1}:{2})", hearts, minutes, seconds);

    protected override void OnUpdate()
    {
        if (heartNum > FullHearts - 1) return;
        onetimes -= Time.Delta;
        if (onetimes > 0) return;
        onetimes = 1;
        waitTime += 1;
        var left = waitTime_ - waitTime;
        show.Text = CountdownText(heartNum, left);
        if (waitTime >= waitTime_)
        {
            ChangeHeart(1);
            waitTime = 0;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
