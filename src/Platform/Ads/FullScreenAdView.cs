using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Platform.Ads;

/// <summary>
/// The overlay of a full-screen test ad: a dark backdrop that takes every press, a card saying "Test Ad" with the
/// kind and the placement, and a close button in the top right corner. A rewarded ad counts down first; its
/// reward is earned only when the countdown reaches zero (on unscaled time, so a paused game still counts).
/// </summary>
public sealed class FullScreenAdView : Component
{
    public const string CloseButtonName = "CloseAd";
    /// <summary>Centre of the close button from the top right corner, and its diameter, in overlay units.</summary>
    public const float CloseInset = 30f, CloseDiameter = 40f;

    private static readonly Color Backdrop = Color.FromHex("#0E1726").WithAlpha(0.97f);
    private static readonly Color CardColor = Color.FromHex("#FFFFFF");
    private static readonly Color Accent = Color.FromHex("#FFB020");
    private static readonly Color RewardAccent = Color.FromHex("#2ECC71");

    private Action? _onClosed, _onClicked, _onEarned;
    private float _autoClose, _open;
    private float _remaining;
    private bool _counting;
    private Text? _countdown;
    private int _shownSeconds = -1;
    private bool _holdsBack;
    public Button? closeButton;

    /// <summary>
    /// Set by Update when the countdown runs out and not cleared afterwards, so it can still be
    /// read after the close.
    /// </summary>
    public bool Earned { get; private set; }

    private sealed class BackKeySlot { public int open; public int takenFrame = -1; }

    private static BackKeySlot Back => GameEngine.Current.GetService(static () => new BackKeySlot());

    /// <summary>
    /// While a full-screen ad is up the back key is the ad's: the screens under it must not act on it. Also true for
    /// the rest of the frame in which an ad took the key and closed, so a screen updated after it does not see the key.
    /// </summary>
    public static bool HoldsBackKey
    {
        get
        {
            var back = Back;
            return back.open > 0 || back.takenFrame == Time.frameCount;
        }
    }

    internal static FullScreenAdView Open(SimulatedAd ad, float rewardSeconds, Action onClosed, Action onClicked, Action? onEarned, float autoCloseSeconds = 0)
    {
        var root = Ui.Rect(AdOverlayCanvas.FullScreenLayer, $"TestAd_{ad.Kind}_{ad.Id}", Anchors.Stretch);
        var view = root.Node.AddComponent<FullScreenAdView>();
        view._onClosed = onClosed;
        view._onClicked = onClicked;
        view._onEarned = onEarned;
        view._autoClose = autoCloseSeconds;
        view.Build(ad, rewardSeconds);
        Back.open++;
        view._holdsBack = true;
        return view;
    }

    private void Build(SimulatedAd ad, float rewardSeconds)
    {
        bool rewarded = _onEarned is not null;
        Ui.Fill(Node, "Backdrop", Backdrop);
        var card = Ui.Panel(Node, "Card", Anchors.Center, new Vector2(300, 380), CardColor, 18);
        var clickArea = card.Node.AddComponent<Button>();
        clickArea.targetGraphic = card;
        // Keeps the card at full size while pressed, since the whole card is the click area.
        clickArea.pressedScale = 1f;
        clickArea.onClick.AddListener(() => _onClicked?.Invoke());
        var header = Ui.Panel(card, "Header", Anchors.StretchTop, new Vector2(0, 70), rewarded ? RewardAccent : Accent, 18);
        // The header, art and labels ignore raycasts so that presses on them reach the card's
        // button.
        header.raycastTarget = false;
        Ui.Label(header, "TestAdLabel", SimulatedAdNetwork.TestAdLabel, 34, Color.white, bold: true).NoRaycast();
        Ui.Label(card, "Kind", KindName(ad.Kind), 26, Color.FromHex("#1D2939"), anchors: Anchors.Center, size: new Vector2(280, 40), bold: true)
            .At(0, 90).NoRaycast();
        Ui.Label(card, "Placement", ad.DisplayLabel, 20, Color.FromHex("#475467"), anchors: Anchors.Center, size: new Vector2(280, 30))
            .At(0, 52).NoRaycast();
        var art = Ui.Panel(card, "Art", Anchors.Center, new Vector2(240, 120), rewarded ? RewardAccent.WithAlpha(0.25f) : Accent.WithAlpha(0.25f), 14);
        art.raycastTarget = false;
        art.At(0, -40);
        Ui.Label(art, "ArtText", "Your game could be here", 18, Color.FromHex("#344054")).NoRaycast();
        if (rewarded)
        {
            // A negative duration counts as zero.
            _remaining = Math.Max(0f, rewardSeconds);
            _counting = true;
            _countdown = Ui.Label(card, "Countdown", "", 20, Color.FromHex("#1D2939"), anchors: Anchors.Center, size: new Vector2(280, 30), bold: true);
            _countdown.At(0, -128).NoRaycast();
            Ui.Label(card, "Hint", "Closing early gives no reward", 15, Color.FromHex("#667085"), anchors: Anchors.Center,
                size: new Vector2(280, 24)).At(0, -158).NoRaycast();
            UpdateCountdown();
        }
        else
        {
            Ui.Label(card, "Hint", "Close the ad to go back to the game", 15, Color.FromHex("#667085"), anchors: Anchors.Center,
                size: new Vector2(280, 30)).At(0, -140).NoRaycast();
        }
        closeButton = Ui.IconButton(Node, CloseButtonName, "cross", CloseDiameter, Color.FromHex("#FFFFFF").WithAlpha(0.2f), Color.white,
            PressClose, Anchors.TopRight);
        // Negative offsets move inward from the top right corner. With the centre 30 in and a
        // radius of 20, a margin of 10 remains at both edges.
        closeButton.At(-CloseInset, -CloseInset);
    }

    private static string KindName(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "Interstitial",
        AdKind.Rewarded => "Rewarded",
        AdKind.RewardedInterstitial => "Rewarded interstitial",
        AdKind.AppOpen => "App open",
        _ => kind.ToString(),
    };

    public override void Update()
    {
        if (TouchInput.BackKeyDown && _holdsBack)
        {
            Back.takenFrame = Time.frameCount;
            // The back key is the close button, except while a rewarded countdown runs: there it does nothing, so
            // one stray press never throws away a reward the player is sitting through.
            if (!_counting) { PressClose(); return; }
        }
        _open += Time.unscaledDeltaTime;
        if (_autoClose > 0 && _open >= _autoClose && !_counting && _onClosed is not null) { PressClose(); return; }
        if (!_counting) { return; }
        _remaining -= Time.unscaledDeltaTime;
        if (_remaining <= 0)
        {
            _counting = false;
            Earned = true;
            _onEarned?.Invoke();
        }
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        if (_countdown is null) { return; }
        if (Earned) { if (_shownSeconds != 0) { _countdown.text = "Reward earned!"; _shownSeconds = 0; } return; }
        // Rounds up, so 4.2 seconds left reads 5 and the label does not reach 0 while time
        // remains.
        int seconds = (int)MathF.Ceiling(_remaining);
        if (seconds == _shownSeconds) { return; }
        _shownSeconds = seconds;
        _countdown.SetNumber(seconds, "Reward in ", " s");
    }

    public override void OnDestroy() => ReleaseBackKey();

    private void ReleaseBackKey()
    {
        if (!_holdsBack) { return; }
        _holdsBack = false;
        Back.open--;
    }

    /// <summary>The close button: takes the overlay down and reports the close.</summary>
    public void PressClose()
    {
        // The callback is taken and cleared before it is called, so a second press, or a press
        // made from inside the callback, reports nothing. Stopping the count here means that
        // closing with 2 seconds left leaves the reward unearned.
        var closed = _onClosed;
        _onClosed = null;
        _counting = false;
        closed?.Invoke();
    }

    internal void Remove()
    {
        _onClosed = null;
        _onEarned = null;
        ReleaseBackKey();
        if (!IsDestroyed) { Node.Destroy(Node); }
    }
}
