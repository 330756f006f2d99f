/// <summary>
/// The recorded frames, decoded: each frame's length and time scale, the drags given in it (at its start or from
/// an update), a drag restart, a revive, and what the run showed after it (the player's value, a state checksum
/// every <see cref="ReplayFormat.CHECK_EVERY"/> frames).
/// </summary>
public sealed class ReplayFrames
{
    public required double[] Seconds { get; init; }
    public required float[] Scale { get; init; }
    /// <summary>Frame f's drags are DragDx[DragStart[f] .. DragStart[f + 1]).</summary>
    public required int[] DragStart { get; init; }
    public required float[] DragDx { get; init; }
    public required bool[] DragAtStart { get; init; }
    /// <summary>The offset a drag restarted from in each frame, NaN for none.</summary>
    public required float[] Reseed { get; init; }
    /// <summary>Per frame: -1 no revive, 0 a revive at the frame's start, 1 from an update.</summary>
    public required sbyte[] Revive { get; init; }
    /// <summary>Per frame: -1 no tap to play, 0 the tap at the frame's start (a click), 1 from an update (a key, the bot).</summary>
    public required sbyte[] Tap { get; init; }
    public required int[] Value { get; init; }
    public required uint[] Check { get; init; }
    public required bool[] HasCheck { get; init; }

    public int Count => Seconds.Length;
}
