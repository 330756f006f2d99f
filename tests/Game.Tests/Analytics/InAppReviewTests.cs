/*
 * Tests when InAppReview offers a review, how its begin and end signals frame the flow, and how
 * failures are logged. The nested Launch class plays one run of the game: it installs the
 * services, steps the engine and records the signals, while the schedule passes from run to run
 * through settings.db in a shared folder. PlayThrough walks over stages and answers each dialog
 * that opens. Slow and faulting services replace the dialog service to test late answers and
 * errors. One further test covers the tracking authorisation helper, without a Launch.
 */
using DigitRun.Engine;
using DigitRun.Platform;

namespace Game.Tests.Analytics;

/// <summary>
/// The review schedule over launches. Each launch is a new engine on the same settings file; a kill is an
/// engine that ends without the quit hook.
/// </summary>
public class InAppReviewTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-review-" + Guid.NewGuid().ToString("N"));

    public InAppReviewTests() => Directory.CreateDirectory(_dir);

    private sealed class Launch : IDisposable
    {
        public readonly GameEngine Engine;
        public readonly RecordingAnalyticsService Analytics = new();
        public readonly InAppReview Review;
        public readonly List<string> Signals = new();
        private readonly SqlitePrefsStore _store;
        private readonly IDisposable _scope;
        public int Stage;

        /// <summary>
        /// Settings, analytics and review services are installed before the manager and
        /// InAppReview.Instance are created, so both find this launch's services. The signal
        /// handlers are attached ahead of Instance too.
        /// </summary>
        public Launch(string dir, ReviewSettings? review = null)
        {
            Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, DataFolder = dir });
            _scope = Engine.MakeCurrent();
            _store = new SqlitePrefsStore(Path.Combine(dir, "settings.db"));
            Prefs.Use(_store);
            AnalyticsService.Use(Analytics);
            ReviewService.Use(new DialogReviewService(review ?? new ReviewSettings()));
            new Node("FirebaseManager").AddComponent<Quillmoren.FirebaseManagerNS.FirebaseManager>();
            InAppReview.onBeginRate += OnBegin;
            InAppReview.onEndRate += OnEnd;
            Review = InAppReview.Instance;
            // The delegate reads the field at each call, so the review sees the stage that is
            // current when it asks, for instance while quitting.
            Review.currentStageId = () => Stage;
            Engine.Step();
        }

        private void OnBegin() => Signals.Add("begin");
        private void OnEnd(bool launched) => Signals.Add("end:" + launched);

        /// <summary>
        /// The raw JSON as stored, so tests see what the next launch will load.
        /// </summary>
        public string Stored => Prefs.GetString(InAppReview.InAppReviewKey, "");

        /// <summary>Offers at every stage in the range; answers the dialog with a star; returns the stages that opened it.</summary>
        public List<int> PlayThrough(int from, int to)
        {
            var offered = new List<int>();
            for (int stage = from; stage <= to; stage++)
            {
                // Set before ShowRate so that currentStageId agrees with the stage offered. After
                // the loop Stage stays at the last stage played, and a later Quit builds on it.
                Stage = stage;
                Review.ShowRate(stage);
                Engine.Step();
                var dialog = Node.FindObjectOfType<ReviewDialog>();
                if (dialog is null) { continue; }
                offered.Add(stage);
                dialog.stars[3].onClick.Invoke();
                // Steps just past the closing delay, so the dialog is gone before the next stage
                // and cannot be counted twice.
                Engine.StepSeconds(ReviewDialog.CloseDelay + 0.1);
                Assert.Null(Node.FindObjectOfType<ReviewDialog>());
            }
            return offered;
        }

        public void Quit() => Engine.Quit();

        /// <summary>
        /// Does not call Quit, so a launch that is only disposed stands for a killed window. The
        /// events are static: without the unsubscribing, a later launch's signals would also land
        /// in this list. The store is closed here so the next launch can open the same file.
        /// </summary>
        public void Dispose()
        {
            InAppReview.onBeginRate -= OnBegin;
            InAppReview.onEndRate -= OnEnd;
            _store.Dispose();
            _scope.Dispose();
            Engine.Dispose();
        }
    }

    [Fact]
    public void Two_sessions_offer_the_review_once_each_at_the_scheduled_stage_and_the_third_never()
    {
        using (var first = new Launch(_dir))
        {
            // A fresh schedule offers at stage 6, and stages 7 to 9 pass without another dialog.
            Assert.Equal(new[] { 6 }, first.PlayThrough(1, 9));
            Assert.Equal(new[] { "begin", "end:True" }, first.Signals);
            // Offered once per session, even when the stage is asked for again.
            first.Review.ShowRate(6);
            first.Engine.Step();
            Assert.Null(Node.FindObjectOfType<ReviewDialog>());
            // The next screen (a scene load) is the same session: the same schedule, no second offer.
            SceneRegistry.Register("Next", _ => { });
            SceneManager.LoadScene("Next");
            first.Engine.Step(5);
            // The same instance survives the scene load and with it the memory that this session
            // has had its offer.
            Assert.Same(first.Review, InAppReview.Instance);
            InAppReview.Instance.ShowRate(6);
            first.Engine.Step();
            Assert.Null(Node.FindObjectOfType<ReviewDialog>());
            Assert.Equal("{\"sessionShowRate\":1,\"stageShowRate\":6}", first.Stored);
            first.Quit();
            // Quitting sets the next offer two stages past the current one: the run ended at stage
            // 9, and 9 + 2 = 11.
            Assert.Equal("{\"sessionShowRate\":1,\"stageShowRate\":11}", first.Stored);
        }
        using (var second = new Launch(_dir))
        {
            // Starts below the scheduled stage, so 9 and 10 show that nothing is offered early.
            // Ending at 14 then stores 14 + 2 = 16.
            Assert.Equal(new[] { 11 }, second.PlayThrough(9, 14));
            second.Quit();
            Assert.Equal("{\"sessionShowRate\":2,\"stageShowRate\":16}", second.Stored);
        }
        using (var third = new Launch(_dir))
        {
            // Two sessions are already counted, so stage 16 passes without an offer, and quitting
            // at stage 20 leaves the stored schedule alone.
            Assert.Empty(third.PlayThrough(14, 20));
            third.Quit();
            Assert.Equal("{\"sessionShowRate\":2,\"stageShowRate\":16}", third.Stored);
            Assert.Empty(third.Signals);
        }
    }

    [Fact]
    public void A_killed_window_still_counts_its_session_so_stage_six_is_not_offered_on_every_launch()
    {
        using (var first = new Launch(_dir))
        {
            // The session is counted during launch, before any stage is played, so a kill cannot
            // lose it.
            Assert.Equal("{\"sessionShowRate\":1,\"stageShowRate\":6}", first.Stored);
            Assert.Equal(new[] { 6 }, first.PlayThrough(1, 8));
        }
        using (var second = new Launch(_dir))
        {
            // Without a quit the stage stays at 6 while the new launch raises the count to 2, so
            // stage 6 is offered once more and then never again.
            Assert.Equal("{\"sessionShowRate\":2,\"stageShowRate\":6}", second.Stored);
            Assert.Equal(new[] { 6 }, second.PlayThrough(1, 8));
        }
        using (var third = new Launch(_dir))
        {
            Assert.Empty(third.PlayThrough(1, 8));
            Assert.Equal("{\"sessionShowRate\":2,\"stageShowRate\":6}", third.Stored);
        }
    }

    [Fact]
    public void Quitting_at_stage_three_moves_the_second_sessions_offer_to_stage_five()
    {
        using (var first = new Launch(_dir))
        {
            Assert.Empty(first.PlayThrough(1, 3));
            first.Quit();
        }
        using var second = new Launch(_dir);
        // The first run quit at stage 3, so 3 + 2 = 5 replaces the fresh schedule's 6.
        Assert.Equal(new[] { 5 }, second.PlayThrough(1, 9));
    }

    [Theory]
    [InlineData("request-error", "InAppReview request error : ErrorRequestingFlow")]
    [InlineData("launch-error", "InAppReview launch error : ErrorLaunchingFlow")]
    [InlineData("request-throws", "InAppReview request error : ErrorRequestingFlow")] // a request that faults counts as its error
    [InlineData("launch-throws", "InAppReview launch error : ErrorLaunchingFlow")]
    public void A_failing_review_is_one_crash_log_line_and_a_false_end(string outcome, string line)
    {
        using var launch = new Launch(_dir, new ReviewSettings { Outcome = outcome });
        // The "-throws" outcomes need a task that faults, so the service installed by Launch is
        // swapped before ShowRate uses it.
        if (outcome.EndsWith("-throws", StringComparison.Ordinal)) { ReviewService.Use(new FaultingReviewService(outcome == "request-throws")); }
        launch.Review.ShowRate(6);
        launch.Engine.Step(3);
        Assert.Null(Node.FindObjectOfType<ReviewDialog>());
        // Begin is signalled even when the request itself fails, so listeners always get a
        // matching end in these cases.
        Assert.Equal(new[] { "begin", "end:False" }, launch.Signals);
        Assert.Equal(new[] { line }, launch.Analytics.Of(AnalyticsRecordKind.CrashLog).Select(r => r.Value));
    }

    [Fact]
    public void A_store_that_answers_the_request_frames_later_still_opens_the_review()
    {
        using var launch = new Launch(_dir);
        var store = new SlowReviewService();
        ReviewService.Use(store);
        launch.Review.ShowRate(6);
        launch.Engine.Step(3);
        // After three frames without an answer the flow is still waiting: begun, not ended, and no
        // dialog.
        Assert.Equal(new[] { "begin" }, launch.Signals);
        Assert.Null(Node.FindObjectOfType<ReviewDialog>());
        store.Answer();
        launch.Engine.Step(2);
        var dialog = Node.FindObjectOfType<ReviewDialog>();
        Assert.NotNull(dialog);
        dialog.notNow!.onClick.Invoke();
        launch.Engine.Step(2);
        // "True" means that the review was launched, not that the player rated; "not now" gives it
        // too.
        Assert.Equal(new[] { "begin", "end:True" }, launch.Signals);
        Assert.Empty(launch.Analytics.Of(AnalyticsRecordKind.CrashLog));
    }

    [Fact]
    public void Not_now_closes_the_dialog_at_once_and_the_flow_still_ends_as_launched()
    {
        using var launch = new Launch(_dir);
        launch.Review.ShowRate(6);
        launch.Engine.Step();
        var dialog = Node.FindObjectOfType<ReviewDialog>()!;
        Assert.Equal(5, dialog.stars.Count);
        dialog.notNow!.onClick.Invoke();
        // Two frames are enough here, whereas an answer with a star keeps the dialog open for
        // CloseDelay.
        launch.Engine.Step(2);
        Assert.Null(Node.FindObjectOfType<ReviewDialog>());
        Assert.Equal(new[] { "begin", "end:True" }, launch.Signals);
    }

    [Fact]
    public void A_damaged_schedule_is_a_warning_and_a_fresh_start()
    {
        using (var first = new Launch(_dir))
        {
            // JSON cut off in the middle. The launch is disposed without Quit, so the quit hook
            // does not write a good schedule over it.
            Prefs.SetString(InAppReview.InAppReviewKey, "{\"sessionShowRate\":");
            Prefs.Save();
        }
        using var second = new Launch(_dir);
        Assert.Equal(1, second.Engine.LogSink.Count(LogLevel.Warning, "review schedule could not be read"));
        // The same value that a first launch on an empty folder stores.
        Assert.Equal("{\"sessionShowRate\":1,\"stageShowRate\":6}", second.Stored);
    }

    [Fact]
    public void Tracking_authorisation_answers_zero_at_once_and_forwards_platform_statuses()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        using var scope = engine.MakeCurrent();
        var statuses = new List<int>();
        AppTrackingTransparencyHelper.Init(statuses.Add);
        // A null callback is accepted and adds nothing. No frame is stepped before the assertion,
        // so the 0 came during Init itself.
        AppTrackingTransparencyHelper.Init(null);
        Assert.Equal(new[] { 0 }, statuses);
        // Adding 100 marks the handler: 103 can only have come through onTrackingStatusReceived,
        // not through the callback given to Init.
        AppTrackingTransparencyHelper.onTrackingStatusReceived = s => statuses.Add(s + 100);
        AppTrackingTransparencyHelper.AuthorizationTrackingReceived(3);
        Assert.Equal(new[] { 0, 103 }, statuses);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Info, "Tracking status received: 3"));
    }

    /// <summary>A store whose review request answers only when the test says so.</summary>
    private sealed class SlowReviewService : IReviewService
    {
        private readonly DialogReviewService _inner = new(new ReviewSettings());
        private readonly TaskCompletionSource<(ReviewFlow? Flow, ReviewErrorCode Error)> _request = new();

        /// <summary>
        /// Passes on a flow made by the inner dialog service, so the later launch opens a real
        /// dialog. SetResult throws on a second call, so Answer can be used once per instance.
        /// </summary>
        public void Answer() => _request.SetResult(_inner.RequestReviewFlowAsync().Result);

        public Task<(ReviewFlow? Flow, ReviewErrorCode Error)> RequestReviewFlowAsync() => _request.Task;

        public Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewFlow flow) => _inner.LaunchReviewFlowAsync(flow);
    }

    /// <summary>A review service whose request or launch task faults instead of answering.</summary>
    private sealed class FaultingReviewService(bool request) : IReviewService
    {
        private readonly DialogReviewService _inner = new(new ReviewSettings());

        /// <summary>
        /// With request true the flow fails here and launch is not reached; with false a valid flow
        /// is returned so that the launch is what faults.
        /// </summary>
        public Task<(ReviewFlow? Flow, ReviewErrorCode Error)> RequestReviewFlowAsync() =>
            request ? Task.FromException<(ReviewFlow?, ReviewErrorCode)>(new IOException("the store went away")) : _inner.RequestReviewFlowAsync();

        /// <summary>
        /// Returns a faulted task instead of throwing from the call, so the error surfaces when the
        /// task's result is looked at.
        /// </summary>
        public Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewFlow flow) =>
            Task.FromException<ReviewErrorCode>(new IOException("the store went away"));
    }

    public void Dispose()
    {
        // Pooled SQLite connections can keep settings.db open after the stores are disposed, and
        // Windows refuses to delete an open file, so the pools are cleared first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
