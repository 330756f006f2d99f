using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

/// <summary>
/// The looks a player owns, wears and tries, over the catalog of the shop file. Every change is one write of the
/// settings store, flushed: a purchase writes the money taken and the look owned together, so a kill at any moment
/// leaves both or neither. Money is read again at the write, not taken from what a screen showed.
/// One per engine (<see cref="Current"/>); its stored record is read on first use.
/// </summary>
public sealed class LookShop
{
    public const string ShopDataKey = "SHOP_DATA";
    public const string ViewEvent = "Shop_View";
    public const string BuyEvent = "Shop_Buy";
    public const string SelectEvent = "Shop_Select";
    public const string TryEvent = "Shop_Try";
    public const string ItemParameter = "item_id";
    public const string PriceParameter = "price";

    private readonly ShopData _data;

    public LookShop(LookCatalog catalog)
    {
        Catalog = catalog;
        _data = Read(catalog);
    }

    public static LookShop Current => GameEngine.Current.GetService(static () => new LookShop(LookCatalog.Load()));

    public LookCatalog Catalog { get; }

    /// <summary>Raised after every change this shop writes (bought, selected, tried), so screens showing looks refresh.</summary>
    public event Action? Changed;

    public bool IsOwned(Look look) => look.Id == LookCatalog.ClassicId || (Catalog.Find(look.Id) is not null && _data.owned.Contains(look.Id));

    /// <summary>The look chosen to run as (the classic look when the stored choice is not owned or not offered).</summary>
    public Look Selected => Catalog.Find(_data.selected) is { } look && IsOwned(look) ? look : Catalog.Classic;

    public bool IsSelected(Look look) => ReferenceEquals(Selected, look);

    /// <summary>The look being tried for <paramref name="stage"/>, if any.</summary>
    public Look? TrialFor(int stage) =>
        _data.trialStage == stage && Catalog.Find(_data.trialLook) is { } look && !IsOwned(look) ? look : null;

    /// <summary>The look of a look being tried at all (for whichever stage), or null.</summary>
    public Look? PendingTrial => Catalog.Find(_data.trialLook);

    /// <summary>What the player runs as in an attempt at <paramref name="stage"/>: the look tried for it, else the selected one.</summary>
    public Look WornFor(int stage) => TrialFor(stage) ?? Selected;

    /// <summary>
    /// Buys <paramref name="id"/> with the money owned at this moment: price and ownership go to the store in one
    /// flushed write, and the look is worn from then on. Owned already, too little money or an unknown id change nothing.
    /// </summary>
    public BuyResult Buy(string id)
    {
        var look = Catalog.Find(id);
        if (look is null) { return new BuyResult(BuyOutcome.UnknownLook); }
        if (IsOwned(look)) { return new BuyResult(BuyOutcome.AlreadyOwned); }
        int money = User.GetCurrencyOwned(CurrencyType.Money);
        if (money < look.Price) { return new BuyResult(BuyOutcome.TooLittleMoney, look.Price - money); }

        User.data.moneyOwned = money - look.Price;
        _data.owned.Add(look.Id);
        _data.selected = look.Id;
        if (_data.trialLook == look.Id) { ClearTrial(); }
        // The player record is staged the way User.Save writes it, and flushed once with the ownership.
        Prefs.SetString(User.userDataPKey, User.DataToString());
        Prefs.SetInt(User.userDataVersionPKey, User.userDataVersionCurrent);
        Write();
        FirebaseManager.LogEvent(BuyEvent, new Parameter(ItemParameter, look.Id), new Parameter(PriceParameter, (long)look.Price));
        FirebaseManager.LogEvent(SelectEvent, ItemParameter, look.Id);
        Changed?.Invoke();
        return new BuyResult(BuyOutcome.Bought);
    }

    /// <summary>Wears an owned look from the next attempt on; false (nothing written) for a look not owned.</summary>
    public bool Select(string id)
    {
        var look = Catalog.Find(id);
        if (look is null || !IsOwned(look)) { return false; }
        if (IsSelected(look) && _data.selected == look.Id) { return true; }
        _data.selected = look.Id;
        Write();
        FirebaseManager.LogEvent(SelectEvent, ItemParameter, look.Id);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Lends a look not owned for the next attempt at <paramref name="stage"/> (a rewarded ad paid for it); false for an owned or unknown look.</summary>
    public bool GrantTrial(string id, int stage)
    {
        var look = Catalog.Find(id);
        if (look is null || IsOwned(look)) { return false; }
        _data.trialLook = look.Id;
        _data.trialStage = stage;
        Write();
        FirebaseManager.LogEvent(TryEvent, ItemParameter, look.Id);
        Changed?.Invoke();
        return true;
    }

    /// <summary>The attempt wearing the tried look has started: it is used up (the attempt keeps wearing it).</summary>
    public void UseUpTrial()
    {
        if (string.IsNullOrEmpty(_data.trialLook) && _data.trialStage == 0) { return; }
        ClearTrial();
        Write();
        Changed?.Invoke();
    }

    private void ClearTrial()
    {
        _data.trialLook = "";
        _data.trialStage = 0;
    }

    private void Write()
    {
        Prefs.SetString(ShopDataKey, Json.Serialize(_data, GameJson.ShopData));
        Prefs.Save();
    }

    /// <summary>The stored record; unreadable text starts afresh (with one error), ids the catalog lacks are ignored (with one warning).</summary>
    private static ShopData Read(LookCatalog catalog)
    {
        var text = Prefs.GetString(ShopDataKey, "");
        if (string.IsNullOrEmpty(text)) { return new ShopData(); }
        if (!Json.TryDeserialize(text, GameJson.ShopData, out var data, out var error) || data is null)
        {
            Log.Error($"the stored looks under {ShopDataKey} could not be read ({error}); starting with the classic look only");
            return new ShopData();
        }
        data.owned ??= new List<string>();
        data.owned.RemoveAll(static id => id is null);
        data.selected ??= "";
        data.trialLook ??= "";
        var unknown = data.owned.FindAll(id => catalog.Find(id) is null);
        if (catalog.Find(data.selected) is null && data.selected.Length > 0) { unknown.Add(data.selected); }
        if (unknown.Count > 0)
        {
            Log.Warning($"the stored looks name looks the shop does not offer ({string.Join(", ", unknown)}); they are ignored");
        }
        return data;
    }
}
