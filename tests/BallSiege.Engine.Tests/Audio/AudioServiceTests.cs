/*
 * Checks how the audio service treats asks for sounds: which it remembers, which reach a device
 * and at what volume. FakeOutput takes the place of the device and records loads and plays in
 * lists the tests compare. Service tests build over in-memory settings, and a second service over
 * the same settings plays the part of the next run. The mute key tests go through a whole host
 * instead, where a key takes effect in the following step. One test leaves the service aside and
 * checks the samples a Synth makes.
 */
using BallSiege.Engine.Audio;
using BallSiege.Engine.Storage;
using BallSiege.Engine.Tests.Core;
using BallSiege.Engine.Timing;

namespace BallSiege.Engine.Tests.Audio;

public sealed class AudioServiceTests
{
    /// <summary>
    /// Handles are positions in Loaded, so a handle in Plays can be read back as the clip's place
    /// in load order.
    /// </summary>
    private sealed class FakeOutput : IAudioOutput
    {
        public readonly List<string> Loaded = new();
        public readonly List<(int Handle, float Volume, float Pitch)> Plays = new();
        public bool Disposed;

        public int Load(SoundClip clip)
        {
            Loaded.Add(clip.Name);
            // The name is added first, so the first clip gets handle 0 and the second 1.
            return Loaded.Count - 1;
        }

        public void Play(int handle, float volume, float pitch) => Plays.Add((handle, volume, pitch));

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// The tests tell clips apart by name and handle, so the same short tone serves for each.
    /// </summary>
    private static SoundClip Beep(string name) => new Synth(0.05f).Tone(0f, 0.05f, 440f, 440f, 0.5f).ToClip(name);

    [Fact]
    public void Without_a_device_every_ask_is_remembered_and_nothing_plays()
    {
        using var settings = StoredSettings.InMemory();
        var audio = new AudioService(settings, new Clock());
        audio.Define(Beep("beep"));
        audio.Play("beep");
        // A name with no clip counts as an ask like any other: both names are remembered although
        // only one was defined.
        audio.Play("unknown");
        Assert.Equal(["beep", "unknown"], audio.Recent());
        Assert.Equal(2, audio.Asked);
        Assert.Equal(0, audio.Started);
    }

    [Fact]
    public void A_device_gets_every_clip_and_plays_asks_but_not_a_retrigger_within_the_guard_time()
    {
        using var settings = StoredSettings.InMemory();
        var clock = new Clock();
        var audio = new AudioService(settings, clock);
        // One clip is defined before the device is attached and one after, to cover both ways a
        // clip reaches Load: handed over by Attach, or by Define itself.
        audio.Define(Beep("a"));
        var output = new FakeOutput();
        audio.Attach(output);
        audio.Define(Beep("b"));
        Assert.Equal(["a", "b"], output.Loaded);

        clock.Advance(1f);
        audio.Play("a", 2f, 0.5f);
        audio.Play("a");          // same instant: one sound
        audio.Play("b");
        // The extra 0.01 puts this ask clearly past the guard time, away from rounding at its
        // edge.
        clock.Advance(AudioService.RetriggerSeconds + 0.01f);
        audio.Play("a");
        // Four asks give three plays: the second "a" is dropped but still counted in Asked, while
        // "b" plays at that same instant, so the guard works per clip. The asked volume 2 arrives
        // as 1; the pitch 0.5 passes unchanged.
        Assert.Equal([(0, 1f, 0.5f), (1, 1f, 1f), (0, 1f, 1f)], output.Plays);
        Assert.Equal(4, audio.Asked);

        audio.Dispose();
        Assert.True(output.Disposed);
    }

    [Fact]
    public void Muting_is_stored_silences_the_device_and_is_read_back_by_the_next_run()
    {
        using var settings = StoredSettings.InMemory();
        var audio = new AudioService(settings, new Clock());
        audio.Define(Beep("a"));
        var output = new FakeOutput();
        audio.Attach(output);
        // ToggleMute returns the new state, so the first call gives true and the second false.
        Assert.True(audio.ToggleMute());
        audio.Play("a");
        Assert.Empty(output.Plays);
        Assert.Equal(["a"], audio.Recent());
        Assert.Equal(1, settings.GetInt(AudioService.MutedKey));
        Assert.True(new AudioService(settings, new Clock()).Muted);
        Assert.False(audio.ToggleMute());
        Assert.False(new AudioService(settings, new Clock()).Muted);
    }

    [Fact]
    public void The_mute_key_toggles_the_sound_and_says_so_in_the_games_words()
    {
        using var host = TestScenes.Host(_ => { });
        host.Services.Texts = new Engine.Hosting.HostTexts
        {
            Paused = "p",
            Resume = "r",
            Restart = "again",
            Volume = "v {0}",
            VolumeChanged = "vol {0}",
            Quit = "q",
            SoundOff = "quiet now",
            SoundOn = "loud again",
            ReplayUnchanged = "u",
            ScreenshotSaved = "s {0}",
            ScreenshotFailed = "f",
        };
        // The key is only handled within a step, so both the state and the toast are read after
        // one.
        host.Key("m");
        host.Step();
        Assert.True(host.Services.Audio.Muted);
        Assert.Equal("quiet now", host.Services.Toast.Text);
        host.Key("m");
        host.Step();
        Assert.False(host.Services.Audio.Muted);
        Assert.Equal("loud again", host.Services.Toast.Text);
    }

    [Fact]
    public void Without_the_games_words_the_mute_key_still_toggles_and_shows_nothing()
    {
        using var host = TestScenes.Host(_ => { });
        host.Key("m");
        host.Step();
        Assert.True(host.Services.Audio.Muted);
        // No Texts were set on this host, so the toast stays null while the mute state still
        // changes.
        Assert.Null(host.Services.Toast.Text);
    }

    [Fact]
    public void Recent_keeps_the_latest_asks_in_order()
    {
        using var settings = StoredSettings.InMemory();
        var audio = new AudioService(settings, new Clock());
        // The names run from "0" to capacity + 2, three more than fit, so "0", "1" and "2" drop
        // out and "3" becomes the oldest. None is defined as a clip; being asked for is enough.
        for (int i = 0; i < AudioService.RecentCapacity + 3; i++) audio.Play(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var recent = audio.Recent();
        Assert.Equal(AudioService.RecentCapacity, recent.Count);
        Assert.Equal("3", recent[0]);
        Assert.Equal((AudioService.RecentCapacity + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), recent[^1]);
    }

    [Fact]
    public void Synth_clips_are_limited_to_16_bits_and_start_and_end_quietly()
    {
        // Both sounds are asked for at 3, far above the 0.5 of Beep, so their sum has to be
        // limited to fit.
        var clip = new Synth(0.2f).Tone(0f, 0.2f, 200f, 100f, 3f, Waveform.Square, 1f).Noise(0f, 0.2f, 3f).ToClip("loud");
        Assert.Equal((int)(0.2f * Synth.SampleRate), clip.Samples.Length);
        // The cast to int matters for 16-bit samples: Math.Abs throws on the lowest short, -32768,
        // but not on the same value as an int.
        Assert.True(Math.Abs((int)clip.Samples[0]) < 2000, "no click at the start");
        Assert.True(Math.Abs((int)clip.Samples[^1]) < 2000, "no click at the end");
        // Without a loud sample somewhere, a silent clip would pass the two checks for quiet ends.
        Assert.Contains(clip.Samples, v => Math.Abs((int)v) > 20000);
    }

    /// <summary>
    /// A missing value and one that is no number both read as 100; numbers outside the range go to
    /// its nearer end, 250 to 100 and -5 to 0.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData("40", 40)]
    [InlineData("250", 100)]
    [InlineData("-5", 0)]
    [InlineData("loud", 100)]
    public void The_stored_volume_is_read_within_0_to_100_and_scales_every_sound(string? stored, int expected)
    {
        using var settings = StoredSettings.InMemory();
        if (stored is not null) settings.SetString(AudioService.VolumeKey, stored);
        var audio = new AudioService(settings, new Clock());
        Assert.Equal(expected, audio.VolumePercent);
        var output = new FakeOutput();
        audio.Attach(output);
        audio.Define(Beep("hit"));
        audio.Play("hit", 0.5f);
        // With "40" stored, an ask at 0.5 must reach the device as 0.5 * 40 / 100 = 0.2, compared
        // to five decimals.
        Assert.Equal(0.5f * expected / 100f, output.Plays[^1].Volume, 5);
        // From 40 this stores 10; from 0 it passes -30, which must be stored as 0.
        audio.SetVolume(expected - 30);
        Assert.Equal(Math.Max(0, expected - 30), settings.GetInt(AudioService.VolumeKey));
    }
}
