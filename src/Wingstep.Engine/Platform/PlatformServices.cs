namespace Wingstep.Engine.Platform;

/// <summary>One of each platform service; the headless defaults log what they would do, the host and tests swap in others.</summary>
public sealed class PlatformServices
{
    public DevicePlatform Device { get; set; } = DevicePlatform.Desktop;

    public IUrlOpener UrlOpener { get; set; } = new HeadlessUrlOpener();

    public IAlertService Alerts { get; set; } = new HeadlessAlertService();

    public IRatingDialog RatingDialog { get; set; } = new HeadlessRatingDialog();

    public IGameServices GameServices { get; set; } = new HeadlessGameServices();

    public IPurchaseService Purchases { get; set; } = new HeadlessPurchaseService();

    public IShareService Sharing { get; set; } = new HeadlessShareService();

    public IJavaBridge JavaBridge { get; set; } = new HeadlessJavaBridge();

    public INetworkReachability Reachability { get; set; } = new HeadlessNetworkReachability();
}
