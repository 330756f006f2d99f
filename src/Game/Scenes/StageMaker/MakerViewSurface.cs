using DigitRun.Engine;

/// <summary>
/// A clear surface over the 3D view, behind the tools panel: a press on it selects the object under the
/// pointer (Shift: copies it), a drag moves it. Presses on the panel reach the panel first.
/// </summary>
public class MakerViewSurface : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public StageMakerView? view;
    private bool _grabbed;

    public void OnPointerDown(PointerEventData eventData)
    {
        var controller = view?.controller;
        _grabbed = false;
        if (controller is null || view is null || !view.RoadPoint(eventData.position, out var p)) { return; }
        if (controller.SelectAt(p) is null) { return; }
        controller.BeginDrag(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
        _grabbed = true;
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (!_grabbed || view?.controller is null || !view.RoadPoint(eventData.position, out var p)) { return; }
        view.controller.DragTo(p);
    }

    public void OnEndDrag(PointerEventData eventData) => Release();

    public void OnPointerUp(PointerEventData eventData) => Release();

    private void Release()
    {
        if (_grabbed) { view?.controller?.EndDrag(); }
        _grabbed = false;
    }
}
