using NetCore;
using NetWork.Http;
using Tamlo;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Tracing;

/// <summary>
/// The one place that puts every class-wide field of the game (single instances, pools, the game count, events,
/// the online layer's singletons and settings, the exchange clock, the log) back to how a fresh process has it.
/// The game never calls it; tests and benchmarks do, through <see cref="ClassWideStateScope"/>, because a second
/// world in one process would otherwise meet the first world's keepers. A class that adds a static field
/// resets it in its own <c>ResetClassWideState()</c>, called from here.
/// </summary>
internal static class ClassWideState
{
    public static void Reset()
    {
        GameManager.ResetClassWideState();
        PlayerController.ResetClassWideState();
        ScoreManager.ResetClassWideState();
        CoinManager.ResetClassWideState();
        SoundManager.ResetClassWideState();
        CharacterManager.ResetClassWideState();
        RatingRequester.ResetClassWideState();
        ScoreReporter.ResetClassWideState();
        AchievementUnlocker.ResetClassWideState();
        InAppPurchaser.ResetClassWideState();
        ScreenshotSharer.ResetClassWideState();
        DailyRewardController.ResetClassWideState();
        HeartSystem.ResetClassWideState();
        CommonUI.ResetClassWideState();
        AppInfo.ResetClassWideState();
        TraceSignals.ResetClassWideState();
        HttpManager.ResetClassWideState();
        HttpHeart.ResetClassWideState();
        SMGameManager.ResetClassWideState();
        LoginNet.ResetClassWideState();
        ShopNet.ResetClassWideState();
        ScoreNet.ResetClassWideState();
        SdkScript.ResetClassWideState();
        Singleton.ResetClassWideState();
        // The endpoint table is built from the settings, so they go back first.
        DeploymentSettings.Current = new DeploymentSettings();
        NetMap.ResetClassWideState();
        NetTool.ResetClassWideState();
        CallWatch.ResetClassWideState();
        Log.ResetClassWideState();
    }
}
