/*
 * Exercises the static AudioKit on a headless engine: the clip bank, the saved toggles and
 * volumes, and what is sent to the output device. A test creates the engine first, registers clips
 * with AddTestSounds where it plays any, and attaches a RecordingOutput where the device calls
 * themselves matter. That recorder turns the calls into short strings, so one list comparison
 * checks their order, clips and volumes together. Warnings are counted through the engine's
 * LogSink.
 */
using static System.FormattableString;

namespace DigitRun.Engine.Tests;

public class AudioKitTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>Records what reaches the device, the way the window's output would receive it.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        /// <summary>
        /// Volumes are written with a point in any culture and with at most two decimals, so 1
        /// reads "1" and a quarter reads "0.25".
        /// </summary>
        public readonly List<string> Calls = new();
        public void Play(SoundClip clip, float volume) => Calls.Add(Invariant($"play {clip.Name} {volume:0.##}"));
        public void PlayMusic(SoundClip clip, float volume) => Calls.Add(Invariant($"music {clip.Name} {volume:0.##}"));
        public void StopMusic() => Calls.Add("stop music");
        public void SetMusicVolume(float volume) => Calls.Add(Invariant($"music volume {volume:0.##}"));
    }

    [Fact]
    public void Clips_export_as_wave_files_and_the_bank_starts_empty_and_takes_the_game_s_clips()
    {
        using var engine = NewEngine();
        Assert.Empty(AudioKit.Bank.Names);
        AddTestSounds();
        Assert.Equal(new[] { "Bounce", "Click", "Coin", "Music" }, AudioKit.Bank.Names.Order());
        var click = AudioKit.Bank.Get("Click")!;
        var wav = click.ToWavBytes();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header is followed by two bytes per 16-bit sample; the sample rate sits at
        // byte 24 of that header.
        Assert.Equal(44 + click.SampleCount * 2, wav.Length);
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        // Adding a clip under a name already taken replaces the old one: the count drops to these
        // 2 samples.
        AudioKit.Bank.Add(new SoundClip("Click", new short[] { 1, 2 }, looping: false));
        Assert.Equal(2, AudioKit.Bank.Get("Click")!.SampleCount);
    }

    /// <summary>A few clips under the names the tests play; the game registers its own the same way.</summary>
    private static void AddTestSounds()
    {
        foreach (var (name, hz) in new[] { ("Bounce", 520f), ("Click", 2000f), ("Coin", 990f) })
        {
            AudioKit.Bank.Add(new SoundClip(name, new Synth(0.1f).Tone(0, 0.1f, hz, hz, 0.6f).ToPcm(), looping: false));
        }
        AudioKit.Bank.Add(new SoundClip("Music", new Synth(1f).Pad(0, 1f, 0.5f, 261.63f, 329.63f).ToPcm(0.5f), looping: true));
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
            // SfxVolume combines toggle and volume: it reads 0 while sound is off, although
            // SoundVolume is 1, and setting it to 1 turns the toggle back on.
            Assert.Equal(0f, AudioKit.SfxVolume);
            AudioKit.SfxVolume = 1;
            Assert.True(AudioKit.SoundOn);
        }
    }

    [Fact]
    public void Muted_or_unknown_sounds_reach_nothing_and_unknown_names_warn_once()
    {
        using var engine = NewEngine();
        AddTestSounds();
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
        // The play's own volume is multiplied by SoundVolume: 1 x 0.5 gives 0.5, and 0.5 x 0.5
        // gives 0.25. The muted and unknown plays appear neither here nor in Played.
        Assert.Equal(new[] { "play Bounce 0.5", "play Bounce 0.25" }, output.Calls);
        Assert.Equal(new[] { "Bounce", "Bounce" }, AudioKit.Played);
        // Two plays of "bounce" give one warning and "Nope" still gets its own, so the limit is
        // per name.
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "\"bounce\""));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "\"Nope\""));
    }

    [Fact]
    public void Music_follows_its_toggle_and_volume()
    {
        using var engine = NewEngine();
        AddTestSounds();
        var output = new RecordingOutput();
        AudioKit.MusicOn = false;
        AudioKit.PlayMusic("Music");                          // remembered while off and without an output
        AudioKit.Output = output;
        AudioKit.MusicOn = true;
        AudioKit.PlayMusic("Music");                          // already playing: no restart
        AudioKit.MusicVolume = 0.4f;
        AudioKit.MusicOn = false;
        AudioKit.MusicOn = true;
        AudioKit.StopMusic();
        Assert.Null(AudioKit.CurrentMusic);
        // Switching the toggle on starts the remembered clip at the current volume, 1 the first
        // time and 0.4 the second. Switching it off stops the device but keeps the clip, whereas
        // StopMusic also forgets it.
        Assert.Equal(new[] { "music Music 1", "music volume 0.4", "stop music", "music Music 0.4", "stop music" }, output.Calls);
    }

    [Fact]
    public void The_played_log_is_bounded_and_vibration_is_raised_every_time_but_logged_once()
    {
        using var engine = NewEngine();
        AddTestSounds();
        for (int i = 0; i < AudioKitState.PlayedLimit + 10; i++) { AudioKit.Play(i % 2 == 0 ? "Click" : "Coin"); }
        Assert.Equal(AudioKitState.PlayedLimit, AudioKit.Played.Count);
        // The last index played is PlayedLimit + 9, which is odd and therefore "Coin" as long as
        // PlayedLimit is even; an odd limit would need "Click" here.
        Assert.Equal("Coin", AudioKit.Played[^1]);

        var shakes = new List<string>();
        AudioKit.Vibrated += shakes.Add;
        AudioKit.Vibrate("pop");
        AudioKit.Vibrate("pop");
        AudioKit.Vibrate("peek");
        AudioKit.Vibrate("buzz");
        // The name "buzz" is not accepted: it raises no event and leaves a warning instead.
        Assert.Equal(new[] { "pop", "pop", "peek" }, shakes);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Info, "vibrate \"pop\""));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "buzz"));
    }
}
