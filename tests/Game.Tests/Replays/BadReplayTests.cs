/*
 * Damages a good recording in known ways and checks the reason ReplayCheck gives for refusing it.
 * Damage turns a fault name into bytes, which are written to a temporary file and passed to
 * RunFile. The last test instead edits the header returned by ReplayFormat.Read and calls Run
 * directly, so that only the comparison with the present content and build can refuse it.
 */
using System.Text;

/// <summary>A replay file that cannot be played says which file and what is wrong, and nothing else is played.</summary>
public class BadReplayTests
{
    /// <summary>
    /// Recorded on first use and shared by the tests. Damage writes into the array it gets, so File
    /// has to return fresh bytes on each call.
    /// </summary>
    private static readonly Lazy<BotReplay.Recording> Good = new(() => ReplayRoundTripTests.Record(1, 3));

    public static TheoryData<string, string> Faults => new()
    {
        { "empty", "is not a replay file" },
        { "foreign", "is not a replay file" },
        { "version", "format version 9; this game reads version 1" },
        { "cut-header", "is truncated" },
        { "cut-frames", "is truncated" },
        { "bit-flip-header", "checksum does not match" },
        { "bit-flip-frames", "checksum does not match" },
        { "trailing", "bytes after its end" },
    };

    private static byte[] Damage(string fault)
    {
        var bytes = Good.Value.File();
        switch (fault)
        {
            case "empty": return Array.Empty<byte>();
            case "foreign": return Encoding.UTF8.GetBytes("{\"stage\": 3, \"frames\": []}");
            // The checksum is not updated, so the reader has to judge the version first for the
            // message to name it.
            case "version": bytes[4] = 9; return bytes;
            case "cut-header": return bytes[..40];
            case "cut-frames": return bytes[..(bytes.Length - 30)];
            // Flipping one bit keeps the length, so the fault shows as a checksum mismatch and not
            // as truncation.
            case "bit-flip-header": bytes[30] ^= 0x04; return bytes;
            case "bit-flip-frames": bytes[^20] ^= 0x01; return bytes;
            case "trailing": return bytes.Concat(new byte[] { 1, 2, 3 }).ToArray();
            default: throw new ArgumentException(fault);
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_truncated_or_foreign_file_is_an_error_naming_the_file_and_the_fault(string fault, string expected)
    {
        var path = Path.Combine(Path.GetTempPath(), $"digitrun-bad-{fault}-{Guid.NewGuid():N}.replay");
        File.WriteAllBytes(path, Damage(fault));
        try
        {
            var result = ReplayCheck.RunFile(ReplayRoundTripTests.Content, path);
            Assert.False(result.Reproduced);
            Assert.Equal(0, result.FramesPlayed);
            Assert.Contains(path, result.Problem);
            Assert.Contains(expected, result.Problem);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_is_named_as_unreadable()
    {
        var result = ReplayCheck.RunFile(ReplayRoundTripTests.Content, "/nonexistent/run.replay");
        // The directory is missing too, so the ending is the runtime's text for a missing part of
        // the path.
        Assert.Equal("replay /nonexistent/run.replay cannot be read: Could not find a part of the path '/nonexistent/run.replay'.", result.Problem);
    }

    [Fact]
    public void A_replay_of_other_content_or_another_build_is_refused_with_the_reason_and_not_played()
    {
        var (header, frames) = ReplayFormat.Read(Good.Value.File(), "good");
        header.ContentSha256 = new string('0', 64);
        var other = ReplayCheck.Run(ReplayRoundTripTests.Content, header, frames, "edited.replay");
        Assert.False(other.Reproduced);
        Assert.Equal(0, other.FramesPlayed);
        // The message shortens the 64-digit hash to its first 12 digits.
        Assert.Contains("stage 3 (record 3, data set 1) has other content than when it was recorded (content 000000000000, now ", other.Problem);

        (header, frames) = ReplayFormat.Read(Good.Value.File(), "good");
        // The header was read afresh above; the edited one would still carry the wrong content
        // hash and could be refused for that.
        header.GameVersion = "0.9 build 000000000000";
        var older = ReplayCheck.Run(ReplayRoundTripTests.Content, header, frames, "old.replay");
        Assert.False(older.Reproduced);
        Assert.Contains("replay old.replay: it was recorded by another build of the game (0.9 build 000000000000; this is ", older.Problem);
    }
}
