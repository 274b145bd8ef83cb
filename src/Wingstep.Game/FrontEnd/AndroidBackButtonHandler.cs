using Wingstep.Engine.Core;

/// <summary>
/// Asks in the platform's two-button alert whether the player wants to leave when the back key is pressed; yes
/// quits. What is open comes first: the back key answers an open alert with its cancel, else closes the topmost
/// popup or platform screen.
/// </summary>
public sealed class AndroidBackButtonHandler : Component
{
    public string title = "Exit Game";
    public string message = "Are you sure you want to exit?";
    public string yesButton = "Yes";
    public string noButton = "No";

    protected override void OnUpdate()
    {
        if (!Input.BackPressed || World.Platform.Alerts.Dismiss() || World.Ui.PressBack()) return;
        World.Platform.Alerts.ShowChoice(title, message, yesButton, noButton, index =>
        {
            if (index == 0) World.Quit();
        });
    }
}
