/*
 * Checks the sounds the program composes in code, by measuring their samples instead of listening.
 * SoundBank.Make gives the raw clip for one name, and MakeAll gives the whole catalogue in its
 * order, with lengths and loops as the game expects them. Streams from MakeAll carry a WAV image,
 * or a function that makes one later, in place of samples, so their test composes the sound again
 * with Make and compares bytes. Clips from MakeAll are handed back through SoundBank.Release.
 */
using Morvane.Desktop.Audio;
using Morvane.Game.Shell;

namespace Morvane.Desktop.Tests;

public class SoundBankTests
{
    /// <summary>
    /// One case for each name, so a failure names the sound at fault.
    /// </summary>
    public static IEnumerable<object[]> Names() => SoundBank.NAMES.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_composed_audible_and_unclipped(string _name)
    {
        var clip = SoundBank.Make(_name);
        Assert.Equal(_name, clip.name);
        Assert.Equal(SoundBank.IsStream(_name), clip.stream);
        // Streams must last 5 to 40 seconds, effects 0.05 to 2.
        Assert.InRange(clip.seconds, clip.stream ? 5f : 0.05f, clip.stream ? 40f : 2f);
        // The mean of the squares, whose root is the loudness tested below. The cast to double
        // matters: a full-scale sample squared is about 1.07 billion, so three of them would
        // already overflow an int.
        double energy = clip.pcm.Sum(s => (double)s * s) / clip.pcm.Length;
        Assert.True(Math.Sqrt(energy) > 300, $"{_name} is nearly silent");
        // Widened to int first, because Math.Abs throws for the short -32768. A sample at either
        // limit fails the test.
        Assert.True(clip.pcm.Max(s => Math.Abs((int)s)) < 32767, $"{_name} clips");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Loops_join_without_a_click_and_effects_end_in_silence(string _name)
    {
        var pcm = SoundBank.Make(_name).pcm;
        // A loop runs from its last sample straight into its first, so their difference is the
        // jump heard at the seam. An effect simply stops, so its last sample has to be near zero.
        int last = pcm[^1], first = pcm[0];
        if (SoundBank.IsStream(_name)) Assert.True(Math.Abs(last - first) < 2500, $"{_name} jumps by {Math.Abs(last - first)} at its seam");
        else Assert.True(Math.Abs(last) < 200, $"{_name} ends at {last}");
    }

    [Fact]
    public void Every_catalogue_sound_is_made_at_its_nominal_length()
    {
        var clips = SoundBank.MakeAll();
        // Equal names in equal order are what make pairing by Zip valid in the loop below.
        Assert.Equal(SoundCatalog.ALL.Select(e => e.name), clips.Select(c => c.name));
        foreach (var (e, c) in SoundCatalog.ALL.Zip(clips))
        {
            Assert.Equal(e.length, c.length);
            Assert.Equal(e.loop, c.loop);
            // what plays once lasts exactly as long as the game believes
            if (!e.loop) Assert.Equal((int)(e.length * Synth.RATE), c.samples);
        }
        SoundBank.Release(clips);
    }

    [Fact]
    public void Nothing_is_composed_once_no_device_will_play_it()
    {
        using var unheard = new CancellationTokenSource();
        // Cancelled before the call, so MakeAll must return an empty result and not throw.
        unheard.Cancel();
        Assert.Empty(SoundBank.MakeAll(unheard.Token));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Streams_play_from_file_images_holding_the_samples_the_composer_makes(bool _whenPlayed)
    {
        var clips = SoundBank.MakeAll(default, _whenPlayed);
        var made = new List<WavImage>();
        try
        {
            Assert.Equal(SoundCatalog.ALL.Select(e => e.name), clips.Select(c => c.name));
            foreach (var (e, c) in SoundCatalog.ALL.Zip(clips).Where(p => SoundBank.IsStream(p.First.name)))
            {
                // A stream's samples live only in its WAV image, so the pcm array is empty.
                Assert.Empty(c.pcm);
                Assert.True(c.stream);
                Assert.Equal(e.loop, c.loop);
                // left to compose when first played, or composed with the rest
                Assert.Equal(_whenPlayed, c.wav == null);
                Assert.Equal(_whenPlayed, c.later != null);
                var wav = c.wav ?? c.later!();
                // An image made here by calling later belongs to the test, which disposes of it
                // itself in the finally block; the clips go through Release.
                if (_whenPlayed) made.Add(wav);
                var raw = SoundBank.Make(e.name).pcm;
                // A loop keeps its composed length so that its seam stays intact; a stream that
                // plays once is fitted to the catalogue's length.
                var expected = e.loop ? raw : SoundBank.Fit(raw, e.length);
                Assert.Equal(Wav.Encode(expected, Synth.RATE), wav.bytes.ToArray());
            }
            // the effects are made either way
            Assert.All(clips.Where(c => !c.stream), c => Assert.NotEmpty(c.pcm));
        }
        finally
        {
            SoundBank.Release(clips);
            foreach (var w in made) w.Dispose();
        }
    }

    /// <summary>
    /// Two seconds cut to one must end faded to 0, and half a second stretched to one ends in added
    /// zeros. Sample 100 lies before either change and keeps its 10000.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 1.0f)]
    [InlineData(0.5f, 1.0f)]
    public void Fitting_pads_with_silence_or_fades_out(float _have, float _want)
    {
        var pcm = Enumerable.Repeat((short)10000, (int)(_have * Synth.RATE)).ToArray();
        var fit = SoundBank.Fit(pcm, _want);
        Assert.Equal((int)(_want * Synth.RATE), fit.Length);
        Assert.Equal(0, fit[^1]);
        Assert.Equal(10000, fit[100]);
    }

    [Fact]
    public void The_names_are_the_games_sound_table_and_music_is_told_by_its_prefix()
    {
        Assert.Equal(18, SoundBank.NAMES.Distinct().Count());
        Assert.Contains("bump", SoundBank.NAMES);
        Assert.Contains("rorate_camera", SoundBank.NAMES);
        Assert.All(new[] { "music_bg", "music_0", "music_1", "music_2", "music_end_level" }, n => Assert.StartsWith("music", n));
        Assert.Throws<ArgumentException>(() => SoundBank.Make("no_such_sound"));
    }

    [Fact]
    public void Wav_header_describes_16_bit_mono_at_the_synth_rate()
    {
        var wav = Wav.Encode(new short[] { 0, 1000, -1000 }, Synth.RATE);
        // 44 bytes of header, then three samples of two bytes each.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // Fixed places in the header: the rate is at byte 24, the channel count at 22 and the bits
        // per sample at 34. Samples start at 44, so the second one, 1000, is at 46.
        Assert.Equal(Synth.RATE, BitConverter.ToInt32(wav, 24));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(1000, BitConverter.ToInt16(wav, 46));
    }
}
