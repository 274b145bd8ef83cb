using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Platform;

/// <summary>No screen of its own: logs each alert and keeps it open until <see cref="Answer"/> presses one of its buttons.</summary>
public sealed class HeadlessAlertService : IAlertService
{
    private readonly List<PendingAlert> _pending = [];

    /// <summary>Open alerts, oldest first.</summary>
    public IReadOnlyList<PendingAlert> Pending => _pending;

    public bool ShowAlert(string title, string message, string button, Action? onClosed = null) =>
        Show(new PendingAlert(title, message, [button], onClosed is null ? null : _ => onClosed()));

    public bool ShowChoice(string title, string message, string firstButton, string secondButton, Action<int>? onClosed = null) =>
        Show(new PendingAlert(title, message, [firstButton, secondButton], onClosed));

    /// <summary>Closes the oldest open alert as if the player pressed the button at <paramref name="buttonIndex"/>.</summary>
    public void Answer(int buttonIndex)
    {
        if (_pending.Count == 0) throw new InvalidOperationException("No alert is open.");
        var alert = _pending[0];
        ArgumentOutOfRangeException.ThrowIfNegative(buttonIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(buttonIndex, alert.Buttons.Count);
        _pending.RemoveAt(0);
        alert.OnClosed?.Invoke(buttonIndex);
    }

    public bool Dismiss()
    {
        if (_pending.Count == 0) return false;
        var alert = _pending[^1];
        _pending.RemoveAt(_pending.Count - 1);
        alert.OnClosed?.Invoke(alert.Buttons.Count - 1);
        return true;
    }

    private bool Show(PendingAlert alert)
    {
        _pending.Add(alert);
        Log.Info($"Headless: would show alert \"{alert.Title}\": \"{alert.Message}\" [{string.Join(" | ", alert.Buttons)}]");
        return true;
    }
}
