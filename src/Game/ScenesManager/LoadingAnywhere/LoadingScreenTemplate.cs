/*
 * Builds the default loading overlay as a template node and registers it under the name
 * LoadingAnywhere uses by default. LoadingAnywhere.Init loads that template and keeps one instance
 * of it, so Register has to run before the first Show.
 */
using System.Numerics;
using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>The standard "LoadingScreen" overlay: the game's name, a spinner and a progress bar on a night-blue cover.</summary>
public static class LoadingScreenTemplate
{
    /// <summary>Above popups and toasts, below the scene fade.</summary>
    public const int SortingOrder = 31000;

    public static void Register()
    {
        // An existing registration under this name wins, and a repeated call changes nothing.
        if (!Resources.Registry.IsRegistered(LoadingAnywhere.defaultTemplatePath))
        {
            Resources.RegisterLazy(LoadingAnywhere.defaultTemplatePath, Build);
        }
    }

    public static Node Build()
    {
        var root = Node.CreateTemplate("LoadingScreen");
        root.layer = Layers.NameToLayer("UI");
        RectTransform.Of(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var screen = root.AddComponent<LoadingScreen>();

        Ui.Fill(root, "Cover", Color.FromHex("#23243A"));
        foreach (var (x, y, d, a) in new (float, float, float, float)[] { (-380, 700, 460, 0.07f), (430, 380, 300, 0.06f), (-300, -700, 520, 0.06f), (380, -300, 220, 0.05f) })
        {
            Ui.Picture(root, "Bubble", Sprite.Circle, new Vector2(d, d), new Color(1, 1, 1, a)).At(x, y).NoRaycast();
        }
        var title = Ui.Label(root, "Title", "DigitRun", 150, Color.FromHex("#FFC93C"), bold: true).Anchor(Anchors.Center).Size(1000, 220).At(0, 300);
        title.outlineColor = Color.FromHex("#B3541E");
        title.outlineWidth = 6;
        Ui.Label(root, "Tagline", "Run. Absorb. Grow.", 48, new Color(1, 1, 1, 0.75f)).Anchor(Anchors.Center).Size(900, 80).At(0, 170);

        var spinner = Ui.Rect(root, "Spinner", Anchors.Center, new Vector2(180, 180)).At(0, -140);
        spinner.Node.AddComponent<LoadingRotate>();
        for (int i = 0; i < 12; i++)
        {
            float angle = i * MathF.PI / 6f;
            // Opacity climbs from 0.2 at dot 0 to 1.0 at dot 11, clockwise from the top. The dots
            // sit 30 degrees apart, the same as one LoadingRotate step, so each turn lands every
            // dot on its neighbour's place.
            var dot = Ui.Picture(spinner, "Dot" + i, Sprite.Circle, new Vector2(34, 34), new Color(1, 1, 1, 0.2f + 0.8f * i / 11f)).NoRaycast();
            dot.At(MathF.Sin(angle) * 70, MathF.Cos(angle) * 70);
        }

        var bar = Ui.Slider(root, "LoadingBar", new Vector2(760, 56), 0, 1, 0, Color.FromHex("#3A3C5A"), Color.FromHex("#FFC93C")).At(0, -380);
        // The bar only displays progress, so it takes no input and its handle is hidden.
        bar.interactable = false;
        bar.handleRect?.Node.SetActive(false);
        // Without this link SetProgress does nothing and GetProgress returns 0.
        screen.loadingBar = bar;
        Ui.Label(root, "Caption", "LOADING...", 44, Color.white, bold: true).Anchor(Anchors.Center).Size(760, 70).At(0, -470);
        return root;
    }
}
