using NetCore;
using Tamlo;

/// <summary>
/// The one place that puts every class-wide field of the game (single instances, pools, the game count, events,
/// the online layer's singletons and settings)
/// back to how a fresh process has it. The game never calls it; a test or benchmark calls it before it builds a
/// world, because a second world in one process would otherwise meet the first world's keepers.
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
        HttpManager.Reset();
        HttpHeart.Reset();
        SMGameManager.Reset();
        LoginNet.Reset();
        ShopNet.Reset();
        SdkScript.Reset();
        Singleton.Reset();
        DeploymentSettings.Current = new DeploymentSettings();
        NetMap.Reset();
        NetTool.Reset();
    }
}
