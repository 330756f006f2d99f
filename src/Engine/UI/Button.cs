namespace DigitRun.Engine;

/// <summary>A pressable button: <see cref="onClick"/> fires on a press and release over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public Button()
    {
        pressedScale = 0.95f;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) { return; }
        onClick.Invoke();
    }
}
