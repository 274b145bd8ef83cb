namespace Wingstep.Engine.Platform;

/// <summary>The device's own modal alerts. Callbacks come later, on the main thread, when the player answers.</summary>
public interface IAlertService
{
    /// <summary>An alert with one button; false when no alert could be shown (then no callback comes).</summary>
    bool ShowAlert(string title, string message, string button, Action? onClosed = null);

    /// <summary>An alert with two buttons; the callback gets the index of the button pressed (0 first, 1 second).</summary>
    bool ShowChoice(string title, string message, string firstButton, string secondButton, Action<int>? onClosed = null);

    /// <summary>
    /// The back key on an open alert: closes the newest one as if its last button (the cancel of a choice) was
    /// pressed; false when none is open.
    /// </summary>
    bool Dismiss();
}
