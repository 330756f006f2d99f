/*
 * Drives the consent dialog through its node tree: buttons are found by path, pressed with pointer
 * events at their screen centre, and the decisions given to the callback are collected. A case is
 * a list of presses and the single decision they must produce. Afterwards one more frame has to
 * leave the root destroyed and no current dialog.
 */
using System.Numerics;
using DigitRun.Engine;
using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

public class ConsentDialogTests
{
    private static void Click(GameEngine engine, Node root, string path)
    {
        var rect = root.Transform.Find(path)!.Node.GetComponent<RectTransform>()!.GetScreenRect();
        var centre = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
        var events = EventSystem.Of(engine);
        events.PointerDown(centre);
        events.PointerUp(centre);
        // A frame runs after the press, so the next path is looked up in the tree as this press
        // left it.
        engine.Step(1);
    }

    /// <summary>
    /// Both switches start on. Switching off PersonalisedAds alone leaves a mix and gives Custom;
    /// switching off Measurement as well leaves nothing allowed and gives Declined.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Dialog/Card/Choices/Consent" }, ConsentDecision.Consented)]
    [InlineData(new[] { "Dialog/Card/Choices/DoNotConsent" }, ConsentDecision.Declined)]
    [InlineData(new[] { "Dialog/Card/Choices/ManageOptions", "Dialog/Card/Options/PersonalisedAds", "Dialog/Card/Options/ConfirmChoices" }, ConsentDecision.Custom)]
    [InlineData(new[] { "Dialog/Card/Choices/ManageOptions", "Dialog/Card/Options/PersonalisedAds", "Dialog/Card/Options/Measurement", "Dialog/Card/Options/ConfirmChoices" }, ConsentDecision.Declined)]
    public void Pressing_the_dialog_buttons_answers_once_with_the_choice_and_closes_it(string[] presses, ConsentDecision expected)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var dialog = new ConsentDialog();
        var answers = new List<ConsentDecision>();
        // a stored "consented" shows both switches on, so the presses above switch them off
        dialog.Present(privacyOptions: true, ConsentDecision.Consented, answers.Add);
        engine.Step(1);
        var root = dialog.Current!;
        Assert.Equal(ConsentDialog.SortingOrder, root.GetComponent<Canvas>()!.sortingOrder);
        foreach (var path in presses) { Click(engine, root, path); }
        Assert.Equal(new[] { expected }, answers);
        engine.Step(1);
        Assert.True(root.IsDestroyed);
        Assert.Null(dialog.Current);
    }
}
