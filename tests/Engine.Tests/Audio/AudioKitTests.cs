using static System.FormattableString;

namespace DigitRun.Engine.Tests;

public class AudioKitTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>Records what reaches the device, the way the window's output would receive it.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        public void Play(SoundClip clip, float volume) => Calls.Add(Invariant($"play {clip.Name} {volume:0.##}"));
        public void PlayMusic(SoundClip clip, float volume) => Calls.Add(Invariant($"music {clip.Name} {volume:0.##}"));
        public void StopMusic() => Calls.Add("stop music");
        public void SetMusicVolume(float volume) => Calls.Add(Invariant($"music volume {volume:0.##}"));
    }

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
        var clip = SoundBank.Shared.Get(name)!;
        Assert.NotNull(clip);
        Assert.Equal(44100, clip.SampleRate);
        Assert.False(clip.Looping);
        Assert.InRange(clip.Duration, 0.02f, 1f);
        int peak = 0;
        foreach (var s in clip.Samples) { peak = Math.Max(peak, Math.Abs((int)s)); }
        Assert.InRange(peak, 20000, 32000);
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 2000);   // fades out: no click at the end
        foreach (var other in SoundBank.Shared.Names.Where(n => n != name))
        {
            Assert.False(clip.Samples.SequenceEqual(SoundBank.Shared.Get(other)!.Samples), $"{name} sounds like {other}");
        }
    }

    [Fact]
    public void The_music_is_a_quiet_seamless_loop_and_clips_export_as_wave_files()
    {
        var music = SoundBank.Shared.Get(SoundBank.Music)!;
        Assert.True(music.Looping);
        Assert.InRange(music.Duration, 4f, 20f);
        Assert.InRange(Math.Abs((int)music.Samples[0]), 0, 300);
        Assert.InRange(Math.Abs((int)music.Samples[^1]), 0, 300);
        var wav = SoundBank.Shared.Get("Click")!.ToWavBytes();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(44 + SoundBank.Shared.Get("Click")!.SampleCount * 2, wav.Length);
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
    }

    [Fact]
    public void Toggles_and_volumes_are_saved_and_survive_a_restart()
    {
        using var temp = new TempFolder();
        var path = temp.File("settings.db");
        using (var engine = NewEngine())
        {
            Prefs.Use(new SqlitePrefsStore(path));
            Assert.True(AudioKit.SoundOn && AudioKit.MusicOn);
            AudioKit.SoundOn = false;
            AudioKit.MusicVolume = 0.25f;
            AudioKit.SoundVolume = 3f;                        // clamped
            // No save on dispose is needed: each change was flushed.
            using var probe = new SqlitePrefsStore(path);
            Assert.True(probe.TryGet("sound_on", out var v) && v.IntValue == 0);
        }
        using (var engine = NewEngine())
        {
            Prefs.Use(new SqlitePrefsStore(path));
            Assert.False(AudioKit.SoundOn);
            Assert.True(AudioKit.MusicOn);
            Assert.Equal(0.25f, AudioKit.MusicVolume);
            Assert.Equal(1f, AudioKit.SoundVolume);
            Assert.Equal(0f, AudioKit.SfxVolume);
            AudioKit.SfxVolume = 1;
            Assert.True(AudioKit.SoundOn);
        }
    }

    [Fact]
    public void Muted_or_unknown_sounds_reach_nothing_and_unknown_names_warn_once()
    {
        using var engine = NewEngine();
        var output = new RecordingOutput();
        AudioKit.Output = output;
        AudioKit.SoundVolume = 0.5f;
        AudioKit.Play("Bounce");
        AudioKit.Play("Bounce", 0.5f);
        AudioKit.SoundOn = false;
        AudioKit.Play("Bounce");
        AudioKit.SoundOn = true;
        AudioKit.Play("bounce");                              // names are case-sensitive
        AudioKit.Play("bounce");
        AudioKit.Play("Nope");
        Assert.Equal(new[] { "play Bounce 0.5", "play Bounce 0.25" }, output.Calls);
        Assert.Equal(new[] { "Bounce", "Bounce" }, AudioKit.Played);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "\"bounce\""));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "\"Nope\""));
    }

    [Fact]
    public void Music_follows_its_toggle_and_volume()
    {
        using var engine = NewEngine();
        var output = new RecordingOutput();
        AudioKit.MusicOn = false;
        AudioKit.PlayMusic(SoundBank.Music);                  // remembered while off and without an output
        AudioKit.Output = output;
        AudioKit.MusicOn = true;
        AudioKit.PlayMusic(SoundBank.Music);                  // already playing: no restart
        AudioKit.MusicVolume = 0.4f;
        AudioKit.MusicOn = false;
        AudioKit.MusicOn = true;
        AudioKit.StopMusic();
        Assert.Null(AudioKit.CurrentMusic);
        Assert.Equal(new[] { "music Music 1", "music volume 0.4", "stop music", "music Music 0.4", "stop music" }, output.Calls);
    }

    [Fact]
    public void The_played_log_is_bounded_and_vibration_is_raised_every_time_but_logged_once()
    {
        using var engine = NewEngine();
        for (int i = 0; i < AudioKitState.PlayedLimit + 10; i++) { AudioKit.Play(i % 2 == 0 ? "Click" : "Coin"); }
        Assert.Equal(AudioKitState.PlayedLimit, AudioKit.Played.Count);
        Assert.Equal("Coin", AudioKit.Played[^1]);

        var shakes = new List<string>();
        AudioKit.Vibrated += shakes.Add;
        AudioKit.Vibrate("pop");
        AudioKit.Vibrate("pop");
        AudioKit.Vibrate("peek");
        AudioKit.Vibrate("buzz");
        Assert.Equal(new[] { "pop", "pop", "peek" }, shakes);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Info, "vibrate \"pop\""));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "buzz"));
    }
}
