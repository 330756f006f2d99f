using DigitRun.Engine;

/// <summary>What a replay compares as it plays: the player's value and a checksum of where the run stands.</summary>
public static class ReplayState
{
    /// <summary>
    /// FNV-1a over the runner's place on the road, its sideways offset, speed, position along and across the road,
    /// value and state: any difference between the recorded run and its replay shows within
    /// <see cref="ReplayFormat.CHECK_EVERY"/> frames. Its height is left out: resting on the road, the physics keeps it
    /// a millionth of a unit above or below, by how long the home screen showed before the tap, not by the run.
    /// </summary>
    public static uint Checksum(PlayerController player)
    {
        uint h = 2166136261u;
        var follower = player.PlayerFollowPath?.Follower;
        if (follower is not null)
        {
            h = Mix(h, BitConverter.DoubleToInt64Bits(follower.result.percent));
            h = Mix(h, BitConverter.SingleToInt32Bits(follower.motionOffset.X));
            h = Mix(h, BitConverter.SingleToInt32Bits(follower.motionOffset.Y));
            h = Mix(h, BitConverter.SingleToInt32Bits(follower.followSpeed));
        }
        var p = player.Node.transform.position;
        h = Mix(h, BitConverter.SingleToInt32Bits(p.X));
        h = Mix(h, BitConverter.SingleToInt32Bits(p.Z));
        h = Mix(h, player.PlayerNumber);
        h = Mix(h, (int)player.PlayerState);
        return h;
    }

    private static uint Mix(uint h, long v)
    {
        for (int i = 0; i < 8; i++) { h = (h ^ (byte)(v >> (i * 8))) * 16777619u; }
        return h;
    }

    /// <summary>The record's text as the play screen reads it, for the content hash.</summary>
    public static string ContentHash(int record, int dataSet)
    {
        var asset = Resources.Load<TextAsset>(StageNumberRule.RecordPath(record, dataSet));
        return ReplayFormat.Sha256Hex(asset?.text ?? "(no record)");
    }
}
