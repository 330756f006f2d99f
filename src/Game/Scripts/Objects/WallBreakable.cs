using System.Globalization;
using DigitRun.Engine;

/// <summary>
/// A numbered wall of the break-wall win zone: breakable for a player value of at least
/// <see cref="minNumberToBreak"/>, solid otherwise. Exactly one of the two looks shows.
/// </summary>
public class WallBreakable : Component
{
    public Node? numberParent;
    public VoxelLabel? txtNumber;
    public Node? breakableObj;
    public Node? nonBreakableObj;
    public int minNumberToBreak;

    public int MinNumberToBreak => minNumberToBreak;

    public void Setup()
    {
        // A pooled wall comes back whole and solid-looking, as authored.
        breakableObj?.GetComponentInChildren<BreakWinWall>(true)?.Restore();
        breakableObj?.SetActive(false);
        nonBreakableObj?.SetActive(true);
        numberParent?.SetActive(true);
        if (txtNumber is not null) { txtNumber.text = minNumberToBreak.ToString(CultureInfo.InvariantCulture); }
    }

    public void ChangeWallObject(int number)
    {
        bool breakable = number >= minNumberToBreak;
        breakableObj?.SetActive(breakable);
        nonBreakableObj?.SetActive(!breakable);
    }

    public void PlayWallBreakSfx()
    {
        numberParent?.SetActive(false);
        GameAudio.Play(Const_Sound.HitWall, 1f);
    }
}
