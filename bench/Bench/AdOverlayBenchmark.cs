using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;
using DigitRun.Platform;
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;

namespace DigitRun.Bench;

/// <summary>
/// Each test ad overlay shown in turn on the test ad network, with the game's ads layer and handlers: a banner, an
/// interstitial, a rewarded ad (its countdown runs down and says the reward is earned within the frames measured)
/// and a native ad panel. Each is left up for <see cref="WarmFrames"/> frames, then the bytes allocated on the game
/// thread over the next <see cref="MeasuredFrames"/> frames are counted, then it is closed. In the real window
/// (needs a display, at the game's own frame rate, drawing included) and headless on a manual clock.
/// Target: nothing allocated per frame while an overlay is up.
/// </summary>
public static class AdOverlayBenchmark
{
    public const int WarmFrames = 120;
    public const int MeasuredFrames = 600;
    /// <summary>Frames an overlay may take to open or close before the benchmark gives up on it.</summary>
    public const int PatienceFrames = 1200;

    public sealed record Overlay(string Name, long Bytes, int Frames)
    {
        public double BytesPerFrame => Frames == 0 ? double.NaN : Bytes / (double)Frames;
        public override string ToString() => Frames == 0 ? $"{Name} not shown" : $"{Name} {BytesPerFrame:0.0} B over {Frames}";
    }

    public sealed record Result(IReadOnlyList<Overlay> Window, IReadOnlyList<Overlay> Headless)
    {
        public bool Passed => Headless.All(o => o.Frames == MeasuredFrames && o.Bytes == 0)
            && (Window.Count == 0 || Window.All(o => o.Frames == MeasuredFrames && o.Bytes == 0));

        public override string ToString() =>
            (Window.Count == 0 ? "window: skipped (no display)" : "window: " + string.Join(", ", Window)) +
            "; headless: " + string.Join(", ", Headless) + " (bytes per frame while shown, target 0)";
    }

    public static Result Run()
    {
        var headless = RunHeadless();
        var window = Display.IsAvailable() ? RunWindow() : new List<Overlay>();
        return new Result(window, headless);
    }

    private static void SetUpAds(GameEngine engine)
    {
        engine.App.ReachabilityProbe = static () => true;
        var network = new SimulatedNetworkSettings { latencySeconds = 0.1f, seed = 7 };
        PlatformSettings.Use(new PlatformSettings { Ads = new AdsSettings { units = Units(), network = network } });
        AdsStartup.Start();
    }

    public static List<Overlay> RunHeadless()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        SetUpAds(engine);
        var script = new Script();
        long before = 0;
        for (int guard = 0; !script.Done && guard < 40_000; guard++)
        {
            script.BeforeFrame();
            before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step();
            script.AfterFrame(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return script.Results;
    }

    public static List<Overlay> RunWindow()
    {
        using var engine = new GameEngine(new RealClock(), new EngineOptions { LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Frames = 40_000, Audio = false });
        host.Open();
        host.Attach(engine);
        using (engine.MakeCurrent()) { SetUpAds(engine); }
        var script = new Script();
        long lastBytes = 0;
        bool first = true;
        host.BeforeTick += e =>
        {
            // The frame just drawn (tick, scene, interface and present) is charged to the overlay that was up during it.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            if (!first) { script.AfterFrame(bytes - lastBytes); }
            first = false;
            if (script.Done) { e.App.QuitRequested = true; }
            else { script.BeforeFrame(); }
            // Measured after the script's own bookkeeping, so that it is not charged to the overlay.
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
        };
        host.Run(engine);
        return script.Results;
    }

    /// <summary>Opens each overlay, waits for it, warms up, measures and closes it; called around every frame.</summary>
    private sealed class Script
    {
        private enum Step { Open, WaitShown, Warm, Measure, WaitClosed }

        private static readonly string[] Names = { "banner", "interstitial", "rewarded (countdown)", "native panel" };
        private int _overlay;
        private Step _step = Step.Open;
        private int _frames;
        private long _bytes;
        private bool _measuredFrame;
        private FullScreenAdView? _view;
        private NativeAdPanel? _panel;
        private Canvas? _nativeCanvas;
        public readonly List<Overlay> Results = new();

        public bool Done => _overlay >= Names.Length;

        public void BeforeFrame()
        {
            _measuredFrame = false;
            switch (_step)
            {
                case Step.Open:
                    Open(_overlay);
                    _step = Step.WaitShown;
                    _frames = 0;
                    break;
                case Step.WaitShown:
                    if (Shown(_overlay)) { _step = Step.Warm; _frames = 0; }
                    else if (++_frames > PatienceFrames) { Finish(); }
                    break;
                case Step.Warm:
                    if (++_frames >= WarmFrames) { _step = Step.Measure; _frames = 0; _bytes = 0; }
                    break;
                case Step.Measure:
                    if (_frames >= MeasuredFrames)
                    {
                        Results.Add(new Overlay(Names[_overlay], _bytes, _frames));
                        Close(_overlay);
                        _step = Step.WaitClosed;
                        _frames = 0;
                        break;
                    }
                    _measuredFrame = true;
                    break;
                case Step.WaitClosed:
                    if (Closed(_overlay) || ++_frames > PatienceFrames) { _overlay++; _step = Step.Open; }
                    break;
            }
        }

        public void AfterFrame(long bytes)
        {
            if (!_measuredFrame) { return; }
            _bytes += bytes;
            _frames++;
        }

        private void Finish()
        {
            Results.Add(new Overlay(Names[_overlay], 0, 0));
            Close(_overlay);
            _overlay++;
            _step = Step.Open;
        }

        private void Open(int overlay)
        {
            var ads = AdsManager.Instance;
            switch (overlay)
            {
                case 0: ads.ShowBanner(AdPlacement.Game_Banner); break;
                case 1: ads.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => { if (ok) { ads.ShowInterstitial(AdPlacement.Next_Level_Interstitial); } }); break;
                case 2: AdsManager.Reward(AdPlacement.Game_Reward, _ => { }); break;
                default:
                    _nativeCanvas = Ui.Canvas("NativeAdBench", 10);
                    _panel = NativeAdPanelTemplate.Build(_nativeCanvas, Anchors.Center, new Vector2(900, 420), Vector2.Zero);
                    break;
            }
        }

        private bool Shown(int overlay)
        {
            switch (overlay)
            {
                case 0: return AdOverlayCanvas.ChildCount > 0;
                case 1:
                case 2:
                    _view = Node.FindObjectOfType<FullScreenAdView>();
                    return _view is not null;
                default: return _panel?.ShownAd is not null;
            }
        }

        private void Close(int overlay)
        {
            switch (overlay)
            {
                case 0: AdsManager.Instance.HideBanner(); break;
                case 1:
                case 2: _view?.PressClose(); break;
                default:
                    if (_nativeCanvas is { IsDestroyed: false } c) { Node.Destroy(c.Node); }
                    break;
            }
        }

        private bool Closed(int overlay) => overlay switch
        {
            0 => AdOverlayCanvas.ChildCount == 0,
            1 or 2 => Node.FindObjectOfType<FullScreenAdView>() is null,
            _ => _panel is null || _panel.IsDestroyed,
        };
    }

    private static AdUnitIds Units() => new()
    {
        banner = "bench-banner", interstitial = "bench-inter", rewarded = "bench-reward", resumeAppOpen = "bench-resume",
        splashInterstitial = "bench-splash-inter", splashAppOpen = "bench-splash-open", resultBanner = "bench-result", native = "bench-native",
    };
}
