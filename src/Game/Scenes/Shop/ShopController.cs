using System.Globalization;
using DigitRun.Engine;
using Quillmoren.AdsMediation;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

/// <summary>
/// The shop ("Looks"), opened from the home screen over the play screen: a card per look with a live preview of the
/// player's number turning in it, and a bar for the chosen card with its action (buy, use) and a try for the next
/// stage through a rewarded ad. Buying checks the money again at the write. A try's rewarded request is answered once:
/// a second tap while one is out starts nothing, and an answer after the shop closed changes nothing.
/// </summary>
public sealed class ShopController : Controller
{
    public const string SHOP_SCENE_NAME = "Shop";
    public const string BoughtMessage = "It's yours!";
    public const string TryingMessage = "Yours for the next stage!";
    public const string NotWatchedMessage = "Watch the whole video to try it";
    public const string NoAdMessage = "No video available right now";
    public const string WaitingMessage = "Loading the video...";

    public List<LookCard> cards = new();
    public Text? txtMoney;
    public Text? txtName;
    public Text? txtStatus;
    public Button? mainButton;
    public Text? mainCaption;
    public Image? mainFace;
    public Button? tryButton;

    private LookShop? _shop;
    private int _focused;
    private int _pendingRequest;
    private int _requestCount;
    private bool _closing;
    private string? _notice;
    private int _shownMoney = int.MinValue;
    private int _barFor = -1;
    private LookCard.State _barState = (LookCard.State)(-1);
    private int _barMissing = -1;
    private bool _barPending;
    private Action? _onChanged;

    public static void OpenScene() => Manager.Add(SHOP_SCENE_NAME);

    public override string SceneName() => SHOP_SCENE_NAME;

    public LookShop Shop => _shop ??= LookShop.Current;
    public int FocusedIndex => _focused;
    public Look FocusedLook => cards[_focused].look!;
    public bool IsRewardPending => _pendingRequest != 0;
    /// <summary>The line under the chosen look's name: its state, or what the last action said.</summary>
    public string StatusText => txtStatus?.text ?? "";

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        _onChanged = Refresh;
        Shop.Changed += _onChanged;
        int worn = cards.FindIndex(c => c.look is { } l && Shop.IsSelected(l));
        _focused = Math.Max(0, worn);
        int number = ShopServices.PlayerNumber();
        foreach (var card in cards) { DressPreview(card, number); }
        Refresh();
        ShopServices.HideBanner();
        FirebaseManager.LogEvent(LookShop.ViewEvent);
    }

    private static void DressPreview(LookCard card, int number)
    {
        if (card.previewDisplay is not { } display || card.look is null) { return; }
        display.ChangeNumberModel(number, false, true);
        LookDressing.Dress(display, card.previewTrail, card.look);
        if (card.preview is { } view)
        {
            // Wide numbers get a wider view, so every digit stays inside the card.
            float width = display.numberModelInstantiated.Count * display.numberModelWidth * NumberTemplates.NUMBER_SIZE;
            var rect = view.rectTransform.rect;
            float aspect = rect.height > 0 ? rect.width / rect.height : 1.4f;
            view.viewHeight = MathF.Max(PreviewHeight, (width + 0.5f) / aspect);
        }
    }

    /// <summary>World units the preview shows top to bottom: a single digit fills about two thirds of it.</summary>
    public const float PreviewHeight = 2.5f;

    public override void OnHidden()
    {
        base.OnHidden();
        _closing = true;
        if (_onChanged is not null) { Shop.Changed -= _onChanged; }
        ShopServices.ShowBanner();
        // The home screen's runner shows what was chosen here.
        GamePlayController.Instance?.DressPlayer();
    }

    public override void OnDestroy()
    {
        _closing = true;
        if (_onChanged is not null && _shop is not null) { _shop.Changed -= _onChanged; }
    }

    public override void OnKeyBack() => Close();

    public void Close()
    {
        if (_closing) { return; }
        _closing = true;
        Manager.Close(this);
    }

    /// <summary>A card was tapped: it becomes the chosen one; a tap on an owned card wears it at once.</summary>
    public void Focus(int index)
    {
        if (index < 0 || index >= cards.Count || _closing) { return; }
        _focused = index;
        _notice = null;
        var look = cards[index].look!;
        if (Shop.IsOwned(look) && !Shop.IsSelected(look)) { Shop.Select(look.Id); }
        Refresh();
    }

    /// <summary>The bar's main button: buys the chosen look, or wears it when it is owned.</summary>
    public void OnMainButton()
    {
        if (_closing) { return; }
        var look = FocusedLook;
        if (Shop.IsOwned(look))
        {
            Shop.Select(look.Id);
            Refresh();
            return;
        }
        var result = Shop.Buy(look.Id);
        _notice = result.Outcome switch
        {
            BuyOutcome.Bought => BoughtMessage,
            BuyOutcome.TooLittleMoney => MissingLine(result.Missing),
            _ => null,
        };
        if (result.IsBought) { AudioKit.Play(Const_Sound.Coin, 1f); }
        Refresh();
    }

    /// <summary>The bar's try button: a rewarded ad lends the chosen look for the next stage.</summary>
    public void OnTry()
    {
        if (_closing || _pendingRequest != 0) { return; }
        var look = FocusedLook;
        if (Shop.IsOwned(look)) { return; }
        int id = ++_requestCount;
        _pendingRequest = id;
        _notice = WaitingMessage;
        Refresh();
        ShopServices.RequestReward(result =>
        {
            if (id != _pendingRequest || _closing || IsDestroyed) { return; }
            _pendingRequest = 0;
            OnTryAnswer(look, result);
        });
    }

    private void OnTryAnswer(Look look, RewardResult result)
    {
        switch (result.type)
        {
            case RewardResult.Type.Finished:
                _notice = Shop.GrantTrial(look.Id, ShopServices.NextStage()) ? TryingMessage : null;
                break;
            case RewardResult.Type.Canceled:
                _notice = NotWatchedMessage;
                break;
            default:
                _notice = NoAdMessage;
                break;
        }
        Refresh();
    }

    public static string MissingLine(int missing) => "You need " + missing.ToString("N0", CultureInfo.InvariantCulture) + " more coins";

    /// <summary>What the card of <paramref name="look"/> shows, with the coins missing when there are too few.</summary>
    public LookCard.State StateOf(Look look, int money, int stage, out int missing)
    {
        missing = 0;
        var tried = Shop.TrialFor(stage);
        if (Shop.IsOwned(look)) { return Shop.IsSelected(look) && tried is null ? LookCard.State.Selected : LookCard.State.Owned; }
        if (money < look.Price) { missing = look.Price - money; }
        // The next stage is run in the look being tried; what it costs still shows in the bar.
        if (ReferenceEquals(tried, look)) { return LookCard.State.Trying; }
        return missing > 0 ? LookCard.State.TooLittle : LookCard.State.Locked;
    }

    /// <summary>Brings every card, the money and the bar up to date; texts change only where something changed.</summary>
    public void Refresh()
    {
        if (cards.Count == 0) { return; }
        int money = User.GetCurrencyOwned(CurrencyType.Money);
        int stage = ShopServices.NextStage();
        if (money != _shownMoney && txtMoney is not null)
        {
            _shownMoney = money;
            txtMoney.text = money.ToString("N0", CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < cards.Count; i++)
        {
            var state = StateOf(cards[i].look!, money, stage, out int missing);
            cards[i].Show(state, missing, i == _focused);
        }
        RefreshBar(money, stage);
    }

    private void RefreshBar(int money, int stage)
    {
        var look = FocusedLook;
        var state = StateOf(look, money, stage, out int missing);
        bool pending = _pendingRequest != 0;
        if (txtName is not null && _barFor != _focused) { txtName.text = look.Name; }
        if (txtStatus is not null)
        {
            string line = _notice ?? state switch
            {
                LookCard.State.Selected => "You run as this look",
                LookCard.State.Owned => "Yours: tap USE to run as it",
                LookCard.State.Trying => missing > 0 ? TryingMessage + " " + MissingLine(missing) + " to keep it" : TryingMessage,
                LookCard.State.TooLittle => MissingLine(missing),
                _ => "Buy it, or try it for one stage",
            };
            if (!string.Equals(txtStatus.text, line, StringComparison.Ordinal)) { txtStatus.text = line; }
        }
        if (_barFor == _focused && _barState == state && _barMissing == missing && _barPending == pending) { return; }
        _barFor = _focused;
        _barState = state;
        _barMissing = missing;
        _barPending = pending;
        if (mainCaption is not null)
        {
            mainCaption.text = state switch
            {
                LookCard.State.Selected => "IN USE",
                LookCard.State.Owned => "USE",
                _ => "BUY " + look.Price.ToString("N0", CultureInfo.InvariantCulture),
            };
        }
        bool canAct = state is LookCard.State.Locked or LookCard.State.Owned || (state == LookCard.State.Trying && missing == 0);
        var face = canAct ? FrameStyle.Green : FrameStyle.Off;
        if (mainFace is not null) { mainFace.color = face; }
        if (mainCaption is not null) { mainCaption.outlineColor = FrameStyle.Darker(face, 0.55f); }
        if (mainButton is not null)
        {
            mainButton.interactable = state != LookCard.State.Selected;
            if (mainButton.targetGraphic is Image back) { back.color = FrameStyle.Darker(canAct ? FrameStyle.Green : FrameStyle.Off); }
        }
        bool offerTry = state is LookCard.State.Locked or LookCard.State.TooLittle;
        tryButton?.Node.SetActive(offerTry);
        if (tryButton is not null) { tryButton.interactable = !pending; }
    }
}
