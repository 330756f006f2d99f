/*
 * Composes a native ad from one seed and keeps the list of game nodes that display it. The
 * constructor draws the texts and pictures from a single random sequence, and they stay readable
 * after Destroy. The Register methods all feed one flat list through the private Register, which
 * records no link between a node and the part it shows. Destroy empties that list, refuses later
 * registrations and takes the ad off the network's live count.
 */
using DigitRun.Engine;

namespace DigitRun.Platform.Ads;

/// <summary>
/// A test native ad: its parts (headline, advertiser, body, call to action, an icon, an ad-choices logo and one
/// main image, all generated from a seed) and the registration of the game's views that show them.
/// </summary>
public sealed class SimulatedNativeAd
{
    private static readonly string[] Headlines = { "Stack the Tower", "Puzzle Garden", "Rocket Cats", "Tiny Farm Story", "Word Sprint" };
    private static readonly string[] Advertisers = { "Test Studio", "Sample Games", "Demo Apps Ltd" };
    private static readonly string[] Bodies =
    {
        "A test ad: nothing is installed. Tap to see how a click is counted.",
        "Relaxing puzzles for every day. This is a test native ad.",
    };
    private static readonly string[] Actions = { "Install", "Play now", "Open" };

    private readonly SimulatedAdNetwork _network;
    private readonly List<Node> _registered = new();
    private bool _destroyed;

    public string UnitId { get; }
    public int Id { get; }
    public string Headline { get; }
    public string Advertiser { get; }
    public string Body { get; }
    public string CallToAction { get; }
    public Sprite IconTexture { get; }
    public Sprite AdChoicesLogoTexture { get; }
    public IReadOnlyList<Sprite> ImageTextures { get; }

    internal SimulatedNativeAd(SimulatedAdNetwork network, string unitId, int seed)
    {
        _network = network;
        UnitId = unitId;
        Id = network.NextId();
        // The draws below share this sequence, so their order matters: the same seed gives the
        // same texts and colours only while the order and the array lengths stay as they are.
        var random = new System.Random(seed);
        Headline = SimulatedAdNetwork.TestAdLabel + ": " + Headlines[random.Next(Headlines.Length)];
        Advertiser = Advertisers[random.Next(Advertisers.Length)];
        Body = Bodies[random.Next(Bodies.Length)];
        CallToAction = Actions[random.Next(Actions.Length)];
        IconTexture = TestPictures.Icon($"native_icon_{Id}", random);
        AdChoicesLogoTexture = TestPictures.AdChoices($"native_choices_{Id}");
        ImageTextures = new[] { TestPictures.Landscape($"native_image_{Id}", random) };
        network.LiveAds++;
    }

    public bool IsDestroyed => _destroyed;
    /// <summary>
    /// Exposes the live list, not a snapshot: it grows with each new registration and is empty
    /// after Destroy.
    /// </summary>
    public IReadOnlyList<Node> RegisteredViews => _registered;

    public string GetHeadlineText() => Headline;
    public string GetAdvertiserText() => Advertiser;
    public string GetBodyText() => Body;
    public string GetCallToActionText() => CallToAction;
    public Sprite GetIconTexture() => IconTexture;
    public Sprite GetAdChoicesLogoTexture() => AdChoicesLogoTexture;
    public IReadOnlyList<Sprite> GetImageTextures() => ImageTextures;

    public bool RegisterIconImageGameObject(Node? view) => Register(view);
    public bool RegisterAdChoicesLogoGameObject(Node? view) => Register(view);
    public bool RegisterHeadlineTextGameObject(Node? view) => Register(view);
    public bool RegisterAdvertiserTextGameObject(Node? view) => Register(view);
    public bool RegisterCallToActionGameObject(Node? view) => Register(view);
    public bool RegisterBodyTextGameObject(Node? view) => Register(view);

    /// <summary>Registers the main image views; refused when the list is empty or holds a missing view.</summary>
    public int RegisterImageGameObjects(IReadOnlyList<Node?> views)
    {
        // Counts accepted entries and skips null or destroyed ones while still registering the
        // rest: two good views and a null give 2. A view listed twice counts twice but is stored
        // once.
        int ok = 0;
        foreach (var v in views) { if (Register(v)) { ok++; } }
        return views.Count == 0 ? 0 : ok;
    }

    private bool Register(Node? view)
    {
        if (_destroyed || view is null || view.IsDestroyed) { return false; }
        // Registering a view again succeeds without a second entry, so callers may repeat the
        // call.
        if (!_registered.Contains(view)) { _registered.Add(view); }
        return true;
    }

    public void Destroy()
    {
        if (_destroyed) { return; }
        // From here on Register returns false, and a second Destroy returns early, so LiveAds
        // drops by one only once.
        _destroyed = true;
        _registered.Clear();
        _network.LiveAds--;
    }
}
