/// <summary>Puts a shop look on a number display and its trail (the player's, a shop preview's).</summary>
public static class LookDressing
{
    public static void Dress(CharacterNumber display, LookTrail? trail, Look look)
    {
        var digitLook = LookAssets.Current.For(look);
        display.Wear(digitLook);
        trail?.Show(digitLook.Trail);
    }
}
