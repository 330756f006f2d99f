using System.Numerics;
using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>
/// Base of every screen controller, on the top-level object of its scene. Its creation hook registers it
/// with the <see cref="Manager"/>, which sets its canvases up, hands it its data in <see cref="OnActive"/>
/// and shows it (added scenes) or fades it in (main scenes). Subclasses call the base Awake first.
/// </summary>
public abstract class Controller : Component
{
    public SceneAnimation? sceneAnimation;
    public List<Canvas> canvases = new();
    public Camera? m_Camera;
    public Manager.SceneData? sceneData;
    public SceneAnimation? m_Shield;

    public List<Canvas> Canvases { get => canvases; set => canvases = value; }
    public Camera? Camera { get => m_Camera; set => m_Camera = value; }
    public Manager.SceneData? SceneData { get => sceneData; set => sceneData = value; }

    public override void Awake() => Manager.OnSceneLoaded(this);

    /// <summary>The name under which this controller's scene data is looked up.</summary>
    public abstract string SceneName();

    public virtual void OnActive(object? data) { }

    public virtual void Show()
    {
        if (sceneAnimation is not null) { sceneAnimation.Show(OnEndShow); }
        else { OnEndShow(); }
    }

    private void OnEndShow() => Manager.OnShown(this);

    public virtual void OnHidden() { }

    public virtual void OnShown() { }

    public virtual void OnKeyBack() => Manager.Close(this);

    public virtual void OnReFocus() { }

    /// <summary>The authoring check: an empty animation slot takes the first scene animation below the controller.</summary>
    public virtual void OnValidate()
    {
        if (sceneAnimation is not null) { return; }
        sceneAnimation = GetComponentInChildren<SceneAnimation>(true);
        if (sceneAnimation is not null)
        {
            Log.Info("Auto assign SceneAnimation '" + sceneAnimation.Node.name + "' to '" + Node.name + "'");
        }
    }

    /// <summary>Gives canvases without a camera the manager's UI camera, and the record's order where theirs is 0.</summary>
    public void SetupCanvas(int sortingOrder)
    {
        if (canvases.Count == 0) { canvases.AddRange(GetComponentsInChildren<Canvas>(true)); }
        var uiCamera = Manager.Object?.UICamera;
        foreach (var canvas in canvases)
        {
            if (canvas.worldCamera is not null) { continue; }
            if (canvas.sortingOrder == 0) { canvas.sortingOrder = sortingOrder; }
            canvas.worldCamera = uiCamera;
        }
    }

    /// <summary>Added scenes get a dimming shield behind their UI: the screen's own, or a new "Shield" image.</summary>
    public void CreateShield()
    {
        if (canvases.Count == 0 || canvases[0].sortingOrder <= 0) { return; }
        if (m_Shield is not null)
        {
            m_Shield.Show(null);
            return;
        }
        var canvasNode = canvases[0].Node;
        var shield = new Node("Shield") { layer = Layers.NameToLayer("UI") };
        shield.SetParent(canvasNode, false);
        shield.transform.SetAsFirstSibling();
        shield.transform.localScale = Vector3.One;
        var p = shield.transform.localPosition;
        shield.transform.localPosition = new Vector3(p.X, p.Y, 0);
        var rect = shield.GetComponent<RectTransform>() ?? shield.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.offsetMax = new Vector2(2, 2);
        rect.offsetMin = new Vector2(-2, -2);
        var image = shield.AddComponent<Image>();
        image.color = Manager.ShieldColor;
    }

    public void Hide()
    {
        if (sceneAnimation is not null) { sceneAnimation.Hide(OnEndHide); }
        else { OnEndHide(); }
        m_Shield?.Hide(null);
    }

    private void OnEndHide() => Manager.OnHidden(this);
}
