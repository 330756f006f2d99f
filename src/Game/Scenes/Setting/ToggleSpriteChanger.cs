using DigitRun.Engine;

/// <summary>Swaps a toggle's background and icon pictures with its state (bound to the toggle's change event).</summary>
public sealed class ToggleSpriteChanger : Component
{
    public Image? imgBg;
    public Image? imgIcon;
    public Sprite? bgOn;
    public Sprite? bgOff;
    public Sprite? iconOn;
    public Sprite? iconOff;

    public void OnToggleChange(bool isOn)
    {
        Apply(imgBg, isOn ? bgOn : bgOff);
        Apply(imgIcon, isOn ? iconOn : iconOff);
    }

    private static void Apply(Image? image, Sprite? sprite)
    {
        if (image is null) { return; }
        // Our pictures are drawn shapes without a native size, so the authored size stays.
        image.sprite = sprite;
    }
}
