/*
 * Checks how a dialog shown in the world takes over input, and how open alerts are answered. One
 * test taps a dialog that covers a large button, while the other puts the dialog service and the
 * headless one through the same steps, so both must answer alike. Answers arrive through callbacks
 * and are gathered in lists, which lets the tests check their order too.
 */
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Tests.Ui;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Tests.Platform;

public sealed class DialogAlertServiceTests
{
    [Fact]
    public void A_dialog_takes_presses_and_keyboard_taps_until_answered_and_then_reports_the_button()
    {
        var world = UiTestWorld.Create();
        var canvas = UiTestWorld.Canvas(world, "Canvas");
        var behind = UiTestWorld.Add<Button>(canvas, "Behind", 0f, 0f, 1080f, 1920f);
        var clicks = 0;
        behind.AddListener(() => clicks++);
        var dialogs = new DialogAlertService(world);
        var answers = new List<int>();

        Assert.True(dialogs.ShowChoice("Title", "Message", "Yes", "No", answers.Add));
        UiTestWorld.Tap(world, 100f, 100f);
        // This tap has no useful pointer position, so the dialog must claim it wherever it is: it
        // counts as pressed over the UI.
        world.Step(1f / 60f, new InputSample(default, false, TapPressed: true));
        Assert.True(world.Input.PressedOverUi);
        Assert.Equal(0, clicks);

        var no = world.Find(DialogAlertService.DialogName)!.FindChild("Card")!.FindChild("No")!.GetComponent<Button>()!;
        UiTestWorld.Tap(world, no.Rect.Center.X, no.Rect.Center.Y);

        // The answer is the button's index in the order the labels were passed: Yes is 0, No is 1.
        Assert.Equal([1], answers);
        Assert.Empty(dialogs.Open);
        // The same point now reaches the button behind, which proves that the dialog was what held
        // back the first tap.
        UiTestWorld.Tap(world, 100f, 100f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dismiss_answers_the_newest_alert_with_its_last_button_in_both_services_and_is_false_with_none_open()
    {
        var world = UiTestWorld.Create();
        var services = new IAlertService[] { new DialogAlertService(world), new HeadlessAlertService() };
        foreach (var alerts in services)
        {
            var answers = new List<string>();
            alerts.ShowChoice("Exit", "Sure?", "Yes", "No", i => answers.Add("choice " + i));
            alerts.ShowAlert("Note", "Done", "OK", () => answers.Add("alert"));

            // The alert opened last is answered first, then the choice with index 1.
            Assert.True(alerts.Dismiss());
            Assert.True(alerts.Dismiss());
            Assert.False(alerts.Dismiss());

            Assert.Equal(["alert", "choice 1"], answers);
        }
        Assert.Null(world.Find(DialogAlertService.DialogName));
    }
}
