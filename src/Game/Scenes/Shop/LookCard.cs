/*
 * Draws one shop card from values that ShopController works out. ShopScene.BuildCard fills the
 * public fields, then ShopController.Refresh calls Show on each card with its state, the coins
 * missing and whether it is focused. Show compares these with what it drew last and touches only
 * the part that differs, so Refresh can call it after any change.
 */
using System.Globalization;
using DigitRun.Engine;

/// <summary>
/// One look's card in the shop: its live preview, its name, and its state (locked with its price, short of coins,
/// owned, worn, being tried). The card's texts change only when its state does, so an open shop draws without
/// making new strings.
/// </summary>
public sealed class LookCard : Component
{
    public enum State { Locked, TooLittle, Owned, Selected, Trying }

    public Look? look;
    public Button? button;
    public Image? face;
    public Image? focusRing;
    public Image? pill;
    public Text? pillText;
    public Image? coin;
    public Image? lockIcon;
    public Image? checkBadge;
    public Text? missingText;
    public CharacterNumber? previewDisplay;
    public LookTrail? previewTrail;
    public ModelView? preview;

    /// <summary>
    /// The value -1 is no declared state, so the first Show differs from it and draws the card in
    /// full.
    /// </summary>
    public State Current { get; private set; } = (State)(-1);
    public int Missing { get; private set; } = -1;
    private bool _focused;
    /// <summary>
    /// Starts opposite to _focused, so whichever value the first Show gets differs from one of the
    /// two and the ring is set; afterwards both hold the same value.
    /// </summary>
    private bool _focusShown = true;

    public void Show(State state, int missing, bool focused)
    {
        // Missing is compared too: a card can stay TooLittle while the money grows, and going from
        // 300 short to 200 short needs a new badge text.
        if (state != Current || missing != Missing)
        {
            Current = state;
            Missing = missing;
            bool locked = state is State.Locked or State.TooLittle;
            if (pill is not null)
            {
                pill.color = state switch
                {
                    State.Locked => FrameStyle.Green,
                    State.TooLittle => FrameStyle.Off,
                    State.Owned => FrameStyle.Blue,
                    State.Selected => FrameStyle.Orange,
                    _ => FrameStyle.Purple,
                };
            }
            if (pillText is not null)
            {
                pillText.text = state switch
                {
                    State.Owned => "OWNED",
                    State.Selected => "IN USE",
                    State.Trying => "TRYING",
                    _ => look!.Price.ToString("N0", CultureInfo.InvariantCulture),
                };
                // The coin starts 14 in and is 46 wide, so it ends at 60; the price starts at 70
                // to clear it. Without the coin the text is centred on the whole pill.
                pillText.Rect().Inset(locked ? 70 : 0, 0, 0, 0);
            }
            coin?.Node.SetActive(locked);
            lockIcon?.Node.SetActive(locked);
            checkBadge?.Node.SetActive(state == State.Selected);
            if (missingText is not null)
            {
                (missingText.Node.Parent ?? missingText.Node).SetActive(state == State.TooLittle);
                if (state == State.TooLittle) { missingText.text = missing.ToString("N0", CultureInfo.InvariantCulture) + " more"; }
            }
        }
        if (focused != _focused || _focusShown != focused)
        {
            _focused = focused;
            _focusShown = focused;
            focusRing?.Node.SetActive(focused);
        }
    }
}
