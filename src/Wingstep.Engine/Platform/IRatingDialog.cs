namespace Wingstep.Engine.Platform;

/// <summary>The app store's own "rate this app" dialog.</summary>
public interface IRatingDialog
{
    /// <summary>Whether the store would show its dialog now (it keeps its own limits, such as a yearly cap).</summary>
    bool CanRequest { get; }

    void Request();
}
