using Wingstep.Engine.Core;
using Wingstep.Game.Shared;

/// <summary>
/// The app's name, store pages, publisher pages, social pages and support address, and the frame rate it asks
/// for. Exists once and survives scene loads. The links are kept as bases with their identifiers beside them and
/// completed when the scene starts.
/// </summary>
public sealed class AppInfo : Component
{
    public string APP_NAME = "Wingstep";
    public string APPSTORE_LINK = "https://apps.wingstep.localhost/app/id";
    public string PLAYSTORE_LINK = "https://play.wingstep.localhost/store/apps/details?id=";
    public string APPSTORE_HOMEPAGE = "https://apps.wingstep.localhost/developer/wingstep-games";
    public string PLAYSTORE_HOMEPAGE = "https://play.wingstep.localhost/store/apps/developer?id=Wingstep+Games";
    public string APPSTORE_SHARE_LINK = "https://apps.wingstep.localhost/app/id";
    public string PLAYSTORE_SHARE_LINK = "https://play.wingstep.localhost/store/apps/details?id=";
    public string SUPPORT_EMAIL = "support@wingstep.localhost";
    public string FACEBOOK_LINK = "https://social-one.wingstep.localhost/";
    public string TWITTER_LINK = "https://social-two.wingstep.localhost/";
    public string APPSTORE_ID = "1000000000";
    public string BUNDLE_ID = "com.wingstep.game";
    public string FACEBOOK_ID = "wingstepgame";
    public string TWITTER_NAME = "wingstepgame";
    public int targetFrameRate = 60;

    /// <summary>The version text in the support mail's subject.</summary>
    public string version = typeof(AppInfo).Assembly.GetName().Version?.ToString(2) ?? "1.0";

    private static AppInfo? _instance;

    public static AppInfo? Instance => _instance;

    internal static void ResetClassWideState() => _instance = null;

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    protected override void OnStarted()
    {
        APPSTORE_LINK += APPSTORE_ID;
        APPSTORE_SHARE_LINK += APPSTORE_ID;
        PLAYSTORE_LINK += BUNDLE_ID;
        PLAYSTORE_SHARE_LINK += BUNDLE_ID;
        FACEBOOK_LINK += FACEBOOK_ID;
        TWITTER_LINK += TWITTER_NAME;
        World.TargetFrameRate = targetFrameRate;
    }

    protected override void OnDestroyed() => SingleLiveInstance.Release(ref _instance, this);
}
