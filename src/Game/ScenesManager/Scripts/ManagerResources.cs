/*
 * Builds in code the templates that the manager loads by path. Manager's start-up calls
 * EnsureRegistered just before it loads the manager object, and ManagerObject.Awake later loads
 * the event system by the second path. The builders are handed over as delegates, and
 * BuildManagerObject fills the ManagerObject fields that its fades, input shield and camera switch
 * work on.
 */
using System.Numerics;
using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>
/// The manager's two resources in the "ScenesManager" folder. The fade overlay's canvas sorts above every
/// screen, toast and loading overlay; the input shield sits just below it and is invisible.
/// </summary>
public static class ManagerResources
{
    /// <summary>
    /// Added scenes climb by 10 each by default (10, 20, 30), so 3000 would have to be stacked to
    /// reach this order.
    /// </summary>
    public const int InputShieldSortingOrder = 30000;
    public const int FadeSortingOrder = 32000;

    public static string ManagerObjectPath => Manager.resourcePath + "/" + Manager.ManagerObjectName;
    public static string PersistentEventSystemPath => Manager.resourcePath + "/" + Manager.PersistentEventSystemName;

    /// <summary>Registers the default templates where nothing was registered under their paths.</summary>
    public static void EnsureRegistered()
    {
        var registry = Resources.Registry;
        // Each path is checked separately, so a template registered earlier under one path is kept
        // while the other still gets its default.
        if (!registry.IsRegistered(ManagerObjectPath)) { Resources.RegisterLazy(ManagerObjectPath, BuildManagerObject); }
        if (!registry.IsRegistered(PersistentEventSystemPath)) { Resources.RegisterLazy(PersistentEventSystemPath, BuildPersistentEventSystem); }
    }

    public static Node BuildManagerObject()
    {
        var root = Node.CreateTemplate(Manager.ManagerObjectName);
        var manager = root.AddComponent<ManagerObject>();

        var bg = root.AddChild("BgCamera");
        var bgCamera = bg.AddComponent<Camera>();
        bgCamera.depth = -100;
        bgCamera.backgroundColor = new Color(0.12f, 0.14f, 0.22f);
        // The node is stored, not the camera, because ToggleBackgroundCamera switches the whole
        // object on and off.
        manager.m_BgCamera = bg;

        // The UI camera only names the space screen canvases draw in; it never renders the world itself.
        var ui = root.AddChild("UICamera");
        var uiCamera = ui.AddComponent<Camera>();
        uiCamera.orthographic = true;
        uiCamera.depth = -50;
        uiCamera.enabled = false;
        manager.m_UiCamera = uiCamera;

        var shieldCanvas = AddCanvas(root, "InputShieldCanvas", InputShieldSortingOrder);
        var shield = AddFullScreen(shieldCanvas, "InputShield");
        var shieldImage = shield.AddComponent<Image>();
        shieldImage.color = new Color(0, 0, 0, 0);
        shieldImage.raycastTarget = true;
        // Starts inactive to match ManagerObject's initial SHIELD_OFF state; its ShieldActive
        // setter switches this same node.
        shield.SetActive(false);
        manager.m_Shield = shieldImage;

        var fadeCanvas = AddCanvas(root, "FadeCanvas", FadeSortingOrder);
        var fade = AddFullScreen(fadeCanvas, "SceneTransitionShield");
        var fadeImage = fade.AddComponent<Image>();
        fadeImage.color = new Color(0, 0, 0, 0);
        fadeImage.raycastTarget = true;
        var transition = fade.AddComponent<SceneTransitionShield>();
        transition.m_Image = fadeImage;
        // Show and Hide of the transition activate this node themselves, and Hide switches it off
        // again once the screen is clear.
        fade.SetActive(false);
        manager.sceneTransitionShield = transition;
        return root;
    }

    public static Node BuildPersistentEventSystem()
    {
        var root = Node.CreateTemplate(Manager.PersistentEventSystemName);
        root.AddComponent<PersistentEventSystem>();
        return root;
    }

    private static Node AddCanvas(Node parent, string name, int sortingOrder)
    {
        var node = parent.AddChild(name);
        node.layer = Layers.NameToLayer("UI");
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return node;
    }

    private static Node AddFullScreen(Node parent, string name)
    {
        var node = parent.AddChild(name);
        node.layer = Layers.NameToLayer("UI");
        var rect = node.AddComponent<RectTransform>();
        // Anchors on opposite corners with zero offsets make the rect follow its parent's size, so
        // the overlay covers the canvas at any resolution.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        return node;
    }
}
