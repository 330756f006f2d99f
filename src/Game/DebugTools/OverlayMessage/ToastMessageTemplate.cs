using System.Numerics;
using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>The "ToastMessageCanvas" resource: a dark pill near the bottom with the message and a small close button.</summary>
public static class ToastMessageTemplate
{
    /// <summary>Above popups, below the loading overlay and the fade.</summary>
    public const int SortingOrder = 30500;

    public static void Register()
    {
        if (!Resources.Registry.IsRegistered(ToastMessage.ResourceName)) { Resources.RegisterLazy(ToastMessage.ResourceName, Build); }
    }

    public static Node Build()
    {
        var root = Node.CreateTemplate(ToastMessage.ResourceName);
        root.layer = Layers.NameToLayer("UI");
        RectTransform.Of(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var toast = root.AddComponent<ToastMessage>();
        var pill = Ui.Panel(root, "Box", Anchors.BottomCenter, new Vector2(940, 150), new Color(0.1f, 0.11f, 0.17f, 0.92f), 75).At(0, 345);
        var text = Ui.Label(pill, "Text", "", 40, Color.white, TextAnchor.MiddleLeft).Inset(56, 8, 140, 8);
        text.raycastTarget = false;
        toast.text = text;
        toast.button = Ui.IconButton(pill, "Close", "cross", 96, Color.FromHex("#FF5A5F"), null, null, Anchors.MiddleRight).At(-78, 0);
        return root;
    }
}
