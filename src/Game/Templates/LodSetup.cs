using DigitRun.Engine;

/// <summary>Fills a level-of-detail group with the three glyph levels and their default thresholds.</summary>
public static class LodSetup
{
    /// <summary>The thresholds at 60 frames per second for a display of scale 1 (0.015, then halved twice).</summary>
    public static void Configure(LodGroup lod, MeshRenderer[] renderers)
    {
        float v = CharacterNumber.LodFactorMedium;
        for (int l = 0; l < renderers.Length; l++)
        {
            var level = new LodLevel { screenRelativeTransitionHeight = v };
            level.renderers.Add(renderers[l]);
            lod.levels.Add(level);
            v /= 2f;
        }
    }
}
