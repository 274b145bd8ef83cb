using NetCore;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;
using Wingstep.Game.Shared;

/// <summary>
/// The overlay above every screen: the login state label, toast tips, the award panel and the shop window. Exists
/// once and survives scene loads; it connects the event bus to its parts.
/// </summary>
public sealed class CommonUI : Component
{
    public const int LoginAccepted = 200;

    public GetAwardPanel awardPanel = null!;
    public TipsPool tipsPool = null!;
    public Label ID = null!;
    public ShopView shopView = null!;
    public static CommonUI? instance;

    public void RefreshID(object?[]? param)
    {
        ID.Text = param is [int code, ..] && code == LoginAccepted ? "ID:" + HttpManager.Instance?.Uid : "Login Failed";
    }

    internal static void ResetClassWideState() => instance = null;

    private void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (oldState == GameState.Playing) awardPanel.ShowWaiting();
    }

    protected override void OnEnabled() => GameManager.GameStateChanged += OnGameStateChanged;

    protected override void OnDisabled() => GameManager.GameStateChanged -= OnGameStateChanged;

    protected override void OnCreated() => SingleLiveInstance.Claim(ref instance, this);

    protected override void OnStarted()
    {
        ID.Text = "Server communication...";
        awardPanel.StartUp();
        if (SMGameManager.instance is not { } bus) return;
        bus.AddEventListener(EventID.OnLoginOver, RefreshID);
        bus.AddEventListener(EventID.PopuTips, tipsPool.ShowTips);
        bus.AddEventListener(EventID.GetAward, awardPanel.OnGetAward);
    }

    protected override void OnDestroyed()
    {
        // A copy brought by a later load removes itself before its parts are set or its listeners added.
        if (!ReferenceEquals(instance, this)) return;
        SingleLiveInstance.Release(ref instance, this);
        if (SMGameManager.instance is not { } bus) return;
        bus.ReMoveEventListener(EventID.OnLoginOver, RefreshID);
        bus.ReMoveEventListener(EventID.PopuTips, tipsPool.ShowTips);
        bus.ReMoveEventListener(EventID.GetAward, awardPanel.OnGetAward);
    }
}
