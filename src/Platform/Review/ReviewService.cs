using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>The review service of the current engine: the App's choice, else the dialog stand-in with default settings.</summary>
public static class ReviewService
{
    private sealed class Slot { public IReviewService? service; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static IReviewService Current
    {
        get
        {
            var slot = S;
            return slot.service ??= new DialogReviewService(new ReviewSettings());
        }
    }

    public static void Use(IReviewService service) => S.service = service;
}
