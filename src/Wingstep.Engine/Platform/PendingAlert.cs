namespace Wingstep.Engine.Platform;

/// <summary>An alert the headless service is holding until something answers it.</summary>
public sealed record PendingAlert(string Title, string Message, IReadOnlyList<string> Buttons, Action<int>? OnClosed);
