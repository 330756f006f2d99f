/*
 * Checks the sample data of the game's sounds, then their registration with AudioKit and the
 * vibration switch. The first two tests read GameAudio.AllClips directly and need no engine; the
 * last one runs on a headless engine because it plays sounds and stores a setting.
 */
using DigitRun.Engine;

namespace Game.Tests.Audio;

public class GameAudioTests
{
    [Theory]
    [InlineData("Bounce")]
    [InlineData("Decrease")]
    [InlineData("Hitwall")]
    [InlineData("WinSound")]
    [InlineData("LoseSound")]
    [InlineData("Click")]
    [InlineData("Break")]
    [InlineData("Saw")]
    [InlineData("Pad")]
    [InlineData("Jump")]
    [InlineData("Coin")]
    public void Every_named_effect_is_short_audible_unclipped_and_distinct(string name)
    {
        // Single throws when the name is missing or present twice, so the clip list must hold each
        // name once.
        var clip = GameAudio.AllClips.Single(c => c.Name == name);
        Assert.NotNull(clip);
        Assert.Equal(44100, clip.SampleRate);
        Assert.False(clip.Looping);
        Assert.InRange(clip.Duration, 0.02f, 1f);
        int peak = 0;
        // Widened to int first, because Math.Abs throws on the smallest value of a short.
        foreach (var s in clip.Samples) { peak = Math.Max(peak, Math.Abs((int)s)); }
        Assert.InRange(peak, 20000, 32000);
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 2000);   // fades out: no click at the end
        foreach (var other in GameAudio.AllClips.Where(c => c.Name != name))
        {
            Assert.False(clip.Samples.SequenceEqual(other.Samples), $"{name} sounds like {other.Name}");
        }
    }

    [Fact]
    public void The_music_is_a_quiet_seamless_loop()
    {
        var music = GameAudio.AllClips.Single(c => c.Name == Const_Sound.Music)!;
        Assert.True(music.Looping);
        Assert.InRange(music.Duration, 4f, 20f);
        // Both ends lie near zero, so the jump from the last sample back to the first is at most
        // 600 and the loop makes no click.
        Assert.InRange(Math.Abs((int)music.Samples[0]), 0, 300);
        Assert.InRange(Math.Abs((int)music.Samples[^1]), 0, 300);
    }

    [Fact]
    public void Registering_adds_every_game_sound_once_and_the_vibration_switch_gates_the_kit()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        GameAudio.Register();
        GameAudio.Register();
        // The names are compared as sorted lists, so a duplicate from the second call would show
        // up as an extra entry.
        Assert.Equal(GameAudio.AllClips.Select(c => c.Name).Order(), AudioKit.Bank.Names.Order());
        AudioKit.Play(Const_Sound.Bounce);
        Assert.Equal(new[] { Const_Sound.Bounce }, AudioKit.Played);

        var shakes = new List<string>();
        AudioKit.Vibrated += shakes.Add;
        Assert.True(GameAudio.VibrationOn);
        GameAudio.Vibrate("pop");
        GameAudio.VibrationOn = false;
        // The fallback is 1, so reading 0 proves that the switch was stored.
        Assert.Equal(0, Prefs.GetInt(Const_Sound.Vibration_Setting, 1));
        GameAudio.Vibrate("peek");
        Assert.Equal(new[] { "pop" }, shakes);
    }
}
