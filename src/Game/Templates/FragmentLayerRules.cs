using DigitRun.Engine;

/// <summary>
/// Contact rules of the fragment layer (voxels of broken digits, scattered digits, pieces of broken walls):
/// they land on the road and the floors and bounce off side blockers, but never touch the player, numbers,
/// deadly parts, win-zone triggers, decorations or each other (piles of voxels would cost contacts for nothing).
/// </summary>
public static class FragmentLayerRules
{
    private static readonly int[] Ignored =
    {
        GameLayers.PLAYER, GameLayers.NUMBER, GameLayers.KILL, GameLayers.WIN_ZONE, GameLayers.FRAGMENT, GameLayers.DECORATION,
    };

    public static void Apply()
    {
        foreach (int layer in Ignored) { Physics.IgnoreLayerCollision(GameLayers.FRAGMENT, layer, true); }
    }
}
