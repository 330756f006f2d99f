/*
 * Start puts the component on a node that outlives scene changes, and Update then waits frame by
 * frame until AdsManager is initialized and fires the chosen kind once. Interstitial and app-open
 * ads are requested first and shown from the load callback, if the load went well; the other kinds
 * are started directly. An unknown kind matches no case and shows nothing.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.AdsMediation;

/// <summary>
/// Shows one kind of test ad as soon as the ads are ready, for a designer checking how ads look and for the
/// window tests: "interstitial", "rewarded", "app-open", "banner", "result-banner" or "native".
/// </summary>
public sealed class AdsShowcase : Component
{
    public string kind = "interstitial";
    private bool _started;

    public static void Start(string kind)
    {
        var node = new Node("AdsShowcase");
        Node.DontDestroyOnLoad(node);
        node.AddComponent<AdsShowcase>().kind = kind;
    }

    public override void Update()
    {
        if (_started || !AdsManager.initialized) { return; }
        // Set before the ad is asked for, so a failed load is not tried again on the next frame.
        _started = true;
        var m = AdsManager.Instance;
        switch (kind)
        {
            case "interstitial":
                m.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => { if (ok) { m.ShowInterstitial(AdPlacement.Next_Level_Interstitial, null); } });
                break;
            case "rewarded":
                AdsManager.Reward(AdPlacement.Game_Reward, r => Log.Info($"Showcase rewarded ad answered {r.type}"));
                break;
            case "app-open":
                m.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => { if (ok) { m.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, null); } });
                break;
            case "banner":
                m.ShowBanner(AdPlacement.Game_Banner);
                break;
            case "result-banner":
                // AdditionBanner refuses to load until this flag is set, so the showcase sets it
                // itself.
                AdditionBanner.Instance.initialize = true;
                AdditionBanner.Instance.ShowBanner(AdditionBanner.WinBanner());
                break;
            case "native":
                var canvas = Ui.Canvas("NativeShowcase", 200);
                Node.DontDestroyOnLoad(canvas.Node);
                NativeAdPanelTemplate.Build(canvas, Anchors.Center, new Vector2(900, 420), Vector2.Zero);
                break;
        }
    }
}
