using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The review stand-in: the request answers at once (or with the error the settings choose), the launch shows
/// <see cref="ReviewDialog"/> and completes when it closes. Must be called on the main thread.
/// </summary>
public sealed class DialogReviewService : IReviewService
{
    private readonly string _outcome;

    public DialogReviewService(ReviewSettings settings) { _outcome = settings.Outcome; }

    public ReviewDialog? OpenDialog { get; private set; }

    public Task<(ReviewFlow? Flow, ReviewErrorCode Error)> RequestReviewFlowAsync() =>
        Task.FromResult(_outcome == "request-error"
            ? ((ReviewFlow?)null, ReviewErrorCode.ErrorRequestingFlow)
            : (new ReviewFlow(), ReviewErrorCode.NoError));

    public Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewFlow flow)
    {
        if (_outcome == "launch-error") { return Task.FromResult(ReviewErrorCode.ErrorLaunchingFlow); }
        var done = new TaskCompletionSource<ReviewErrorCode>();
        OpenDialog = ReviewDialog.Open(() =>
        {
            OpenDialog = null;
            done.TrySetResult(ReviewErrorCode.NoError);
        });
        return done.Task;
    }
}
