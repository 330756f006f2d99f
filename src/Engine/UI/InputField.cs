using System.Numerics;
using System.Text;

namespace DigitRun.Engine;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text entry. A press focuses it; typed characters then go in (filtered by <see cref="contentType"/>,
/// cut at <see cref="characterLimit"/>; backspace removes the last one), Enter submits. Leaving it (a press
/// elsewhere, or <see cref="DeactivateInputField"/>) ends the edit. The backend and tests type through
/// <see cref="TypeText"/> and <see cref="Submit"/>.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private float _blinkStart;

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    /// <summary>A thin bar placed after the text and blinking while focused (optional).</summary>
    public Graphic? caret;
    public float caretBlinkRate = 0.85f;
    /// <summary>Most characters kept; 0 = no limit.</summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();
    public UiEvent<string> onSubmit = new();

    public bool isFocused { get; private set; }

    /// <summary>The text; what is assigned is filtered like typing (content type and limit), with the change event.</summary>
    public string text
    {
        get => _text;
        set => SetText(Filter("", value ?? ""), true);
    }

    public void SetTextWithoutNotify(string value) => SetText(Filter("", value ?? ""), false);

    private void SetText(string value, bool notify)
    {
        if (value == _text) { Refresh(); return; }
        _text = value;
        _blinkStart = NodeOrNull?.Engine?.TimeState.unscaledTime ?? 0f;
        Refresh();
        if (notify) { onValueChanged.Invoke(_text); }
    }

    public override void OnEnable() => Refresh();

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (caret is null || caret.NodeOrNull is null) { return; }
        // The blink restarts on focus and on every change, so the caret is visible right after typing.
        bool show = isFocused && (caretBlinkRate <= 0 || (Time.unscaledTime - _blinkStart) % caretBlinkRate < caretBlinkRate * 0.5f);
        caret.enabled = show;
        if (show && textComponent is not null)
        {
            // The caret sits after the text, inside the text's rectangle.
            var area = textComponent.rectTransform.rect;
            float width = Math.Min(textComponent.preferredSize.X, area.width);
            var crt = caret.rectTransform;
            crt.anchoredPosition = new Vector2(width + 4, crt.anchoredPosition.Y);
        }
    }

    private void Refresh()
    {
        if (textComponent is not null) { textComponent.text = _text; }
        if (placeholder is not null && placeholder.NodeOrNull is not null) { placeholder.enabled = _text.Length == 0; }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) { ActivateInputField(); }
    }

    /// <summary>Focuses the field so typed text goes into it.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) { return; }
        isFocused = true;
        _blinkStart = NodeOrNull?.Engine?.TimeState.unscaledTime ?? 0f;
        if (NodeOrNull?.Engine is { } e) { EventSystem.Of(e).Select(this); }
    }

    /// <summary>Ends the edit: the field loses focus and <see cref="onEndEdit"/> fires.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) { return; }
        isFocused = false;
        onEndEdit.Invoke(_text);
        if (NodeOrNull?.Engine is { } e && ReferenceEquals(EventSystem.Of(e).currentSelectedGameObject, this)) { EventSystem.Of(e).Select(null); }
    }

    internal override void OnDeselected()
    {
        base.OnDeselected();
        DeactivateInputField();
    }

    /// <summary>
    /// Types characters as a keyboard would: '\b' removes the last character, '\n' or '\r' submits, other control
    /// characters are ignored; every change fires <see cref="onValueChanged"/>. Works whether or not the field is focused; ignored while not interactable.
    /// </summary>
    public void TypeText(string typed)
    {
        if (string.IsNullOrEmpty(typed) || !IsInteractable()) { return; }
        foreach (var ch in typed)
        {
            if (ch == '\b') { if (_text.Length > 0) { SetText(_text[..^1], true); } continue; }
            if (ch is '\n' or '\r') { Submit(); continue; }
            SetText(Filter(_text, ch.ToString()), true);
        }
    }

    /// <summary>Submits the text (<see cref="onSubmit"/>) and ends the edit.</summary>
    public void Submit()
    {
        onSubmit.Invoke(_text);
        if (isFocused) { DeactivateInputField(); } else { onEndEdit.Invoke(_text); }
    }

    /// <summary><paramref name="current"/> with the acceptable characters of <paramref name="added"/> appended.</summary>
    private string Filter(string current, string added)
    {
        var sb = new StringBuilder(current);
        foreach (var ch in added)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) { break; }
            if (Accepts(sb, ch)) { sb.Append(ch); }
        }
        return sb.ToString();
    }

    private bool Accepts(StringBuilder sb, char ch)
    {
        if (char.IsControl(ch)) { return false; }
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0);
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch)) { return true; }
                if (ch == '-') { return sb.Length == 0; }
                return ch == '.' && !Contains(sb, '.');
            default:
                return true;
        }
    }

    private static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++) { if (sb[i] == c) { return true; } }
        return false;
    }
}
