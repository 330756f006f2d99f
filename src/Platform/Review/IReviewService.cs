namespace DigitRun.Platform;

/// <summary>The review service's error names; <see cref="NoError"/> means the step went through.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    PlayStoreNotFound = 1,
    ErrorRequestingFlow = 2,
    ErrorLaunchingFlow = 3,
}

/// <summary>A granted review flow, handed back to launch it.</summary>
public sealed class ReviewFlow
{
    internal ReviewFlow() { }
}

/// <summary>The in-app review service: request a flow, then launch it. Whether the user rated is never told.</summary>
public interface IReviewService
{
    Task<(ReviewFlow? Flow, ReviewErrorCode Error)> RequestReviewFlowAsync();
    /// <summary>Completes when the flow has ended.</summary>
    Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewFlow flow);
}
