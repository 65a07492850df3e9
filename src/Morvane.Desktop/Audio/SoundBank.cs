using Morvane.Engine;
using Morvane.Game.Shell;

namespace Morvane.Desktop.Audio;

/// <summary>
/// Every sound the game plays, composed here in code: short effects and looping music. Nothing is read from files.
/// </summary>
internal static class SoundBank
{
    /// <summary>A composed sound: its samples, whether it streams (music, ambience), loops, and the length the
    /// game knows it by.</summary>
    public sealed record Clip(string name, short[] pcm, bool stream, bool loop, float length)
    {
        /// <summary>A stream's samples as the file image it plays from (then <see cref="pcm"/> is empty); the
        /// audio device takes it over.</summary>
        public WavImage? wav { get; init; }
        /// <summary>A stream left to compose until it is first played: makes its file image (on a worker).</summary>
        public Func<WavImage>? later { get; init; }
        public int samples => wav?.count ?? pcm.Length;
        public float seconds => samples / (float)Synth.RATE;
    }

    /// <summary>A composed sound not yet finished into samples.</summary>
    private readonly record struct Score(string name, Synth synth, float peak, bool stream)
    {
        public Clip ToClip() => new(name, synth.Finish(peak), stream, stream, synth.seconds);
    }

    /// <summary>Names of the game's sounds (its sound catalogue), each a clip made by <see cref="Make"/>.</summary>
    public static readonly string[] NAMES = SoundCatalog.ALL.Select(e => e.name).ToArray();

    /// <summary>
    /// Every sound of the catalogue at its nominal length: effects and one-shot music are padded with silence or
    /// faded out to it; loops keep their own length and are known by the nominal one. Once _unheard is cancelled
    /// (no device will play them) no more are composed and none is returned: composing costs some 10 MB and most of
    /// a second of a core while the first frames are drawn. With _streamsWhenPlayed the music and the ambience are
    /// left to <see cref="Clip.later"/>: a game plays one or two of the six at a time, 1.5-2 MB and a tenth of a
    /// second of composing each.
    /// </summary>
    public static List<Clip> MakeAll(CancellationToken _unheard = default, bool _streamsWhenPlayed = false)
    {
        var list = new List<Clip>();
        foreach (var e in SoundCatalog.ALL)
        {
            if (_unheard.IsCancellationRequested) break;
            if (_streamsWhenPlayed && IsStream(e.name))
            {
                list.Add(new Clip(e.name, Array.Empty<short>(), true, e.loop, e.length) { later = () => ComposeStream(e) });
                continue;
            }
            Score score;
            try { score = Compose(e.name); }
            catch (ArgumentException ex)
            {
                Log.Error(ex.Message);
                continue;
            }
            if (score.stream)
            {
                list.Add(new Clip(e.name, Array.Empty<short>(), true, e.loop, e.length) { wav = StreamImage(e, score) });
                continue;
            }
            var raw = score.ToClip();
            var pcm = e.loop ? raw.pcm : Fit(raw.pcm, e.length);
            list.Add(raw with { pcm = pcm, loop = e.loop, length = e.length });
        }
        Synth.ReleaseBuffer();
        if (_unheard.IsCancellationRequested)
        {
            Release(list);
            list.Clear();
        }
        return list;
    }

    /// <summary>
    /// Music is finished straight into the file image its stream plays: some 10 MB over the six the collected heap
    /// never holds.
    /// </summary>
    private static WavImage StreamImage(SoundEntry _e, Score _score)
    {
        var wav = new WavImage(_e.loop ? _score.synth.samples : Length(_e.length), Synth.RATE);
        _score.synth.Finish(_score.peak, wav.samples);
        if (!_e.loop) FadeCut(wav.samples, _score.synth.samples);
        return wav;
    }

    /// <summary>One stream composed on its own, its thread's mixing buffer let go after it.</summary>
    private static WavImage ComposeStream(SoundEntry _e)
    {
        try { return StreamImage(_e, Compose(_e.name)); }
        finally { Synth.ReleaseBuffer(); }
    }

    /// <summary>Frees the file images of clips no audio device took.</summary>
    public static void Release(IEnumerable<Clip> _clips)
    {
        foreach (var c in _clips) c.wav?.Dispose();
    }

    /// <summary>The samples made exactly _seconds long: cut with a short fade, or padded with silence.</summary>
    public static short[] Fit(short[] _pcm, float _seconds)
    {
        var r = new short[Length(_seconds)];
        Array.Copy(_pcm, r, Math.Min(r.Length, _pcm.Length));
        FadeCut(r, _pcm.Length);
        return r;
    }

    private static int Length(float _seconds) => Math.Max(1, (int)(_seconds * Synth.RATE));

    /// <summary>Fades out the end of _cut when it holds fewer than the _had samples it was cut from.</summary>
    private static void FadeCut(Span<short> _cut, int _had)
    {
        int n = _cut.Length;
        if (_had <= n) return;
        int fade = Math.Min(n / 3, Synth.RATE / 2);
        for (int i = 0; i < fade; i++) _cut[n - 1 - i] = (short)(_cut[n - 1 - i] * (i / (float)fade));
    }

    public static bool IsStream(string _name) => _name.StartsWith("music", StringComparison.Ordinal) || _name == "ambient_bg";

    public static Clip Make(string _name) => Compose(_name).ToClip();

    private static Score Compose(string _name) => _name switch
    {
        "music_bg" => Music(_name, 84, new[] { 48, 45, 41, 43 }, new[] { Maj7, Min7, Maj7, Six }, 2, 0.2f, 0),
        "music_0" => Music(_name, 96, new[] { 50, 47, 43, 45 }, new[] { Min7, Min7, Maj7, Six }, 2, 0.18f, 1),
        "music_1" => Music(_name, 90, new[] { 53, 50, 46, 48 }, new[] { Maj7, Min7, Maj7, Six }, 2, 0.18f, 2),
        "music_2" => Music(_name, 100, new[] { 45, 41, 48, 43 }, new[] { Min7, Maj7, Maj7, Six }, 2, 0.18f, 3),
        "music_end_level" => Music(_name, 110, new[] { 48, 53, 55, 48 }, new[] { Maj7, Maj7, Six, Maj7 }, 2, 0.22f, 4),
        "ambient_bg" => Ambient(_name),
        "btn_click" => Effect(_name, 0.12f, s => { s.Note(0, 0.03f, 1150, 0.7f, Synth.Voice.SINE, 0.002f, 0.06f, 720); s.Noise(0, 0.02f, 0.15f, 0.9f, 0.5f, 0.001f, 0.015f); }),
        "select_cube" => Effect(_name, 0.3f, s => { s.Note(0, 0.05f, 660, 0.5f, Synth.Voice.PLUCK, 0.003f, 0.12f); s.Note(0.06f, 0.06f, 990, 0.5f, Synth.Voice.PLUCK, 0.003f, 0.14f); }),
        "slide_cube" => Effect(_name, 0.32f, s => { s.Noise(0, 0.3f, 0.6f, 0.15f, 0.55f, 0.05f, 0.15f); s.Note(0, 0.2f, 140, 0.25f, Synth.Voice.SINE, 0.03f, 0.1f, 110); }),
        "lift" => Effect(_name, 0.75f, s => { s.Note(0, 0.55f, 196, 0.4f, Synth.Voice.PAD, 0.08f, 0.18f, 392); s.Noise(0, 0.7f, 0.18f, 0.12f, 0.3f, 0.1f, 0.2f); }),
        "goal" => Effect(_name, 1.1f, s => { int[] n = { 84, 88, 91, 96 }; for (int i = 0; i < n.Length; i++) s.Note(i * 0.08f, 0.1f, Synth.Midi(n[i]), 0.45f, Synth.Voice.BELL, 0.002f, 0.6f); }),
        "error" => Effect(_name, 0.38f, s => { s.Note(0, 0.1f, 185, 0.45f, Synth.Voice.SOFT_SQUARE, 0.005f, 0.05f); s.Note(0.15f, 0.12f, 156, 0.45f, Synth.Voice.SOFT_SQUARE, 0.005f, 0.08f); }),
        // A refused move: a short, low, muffled knock, softer than "error".
        "bump" => Effect(_name, 0.14f, s => { s.Note(0, 0.05f, 150, 0.35f, Synth.Voice.SINE, 0.002f, 0.06f, 95); s.Noise(0, 0.03f, 0.12f, 0.2f, 0.3f, 0.001f, 0.025f); }),
        "coins_0" => Effect(_name, 0.5f, s => { s.Note(0, 0.05f, Synth.Midi(88), 0.5f, Synth.Voice.BELL, 0.001f, 0.3f); s.Note(0.07f, 0.05f, Synth.Midi(95), 0.5f, Synth.Voice.BELL, 0.001f, 0.35f); }),
        "coins_1" => Effect(_name, 0.55f, s => { s.Note(0, 0.05f, Synth.Midi(91), 0.5f, Synth.Voice.BELL, 0.001f, 0.3f); s.Note(0.07f, 0.05f, Synth.Midi(96), 0.5f, Synth.Voice.BELL, 0.001f, 0.4f); }),
        "complete" => Effect(_name, 1.6f, s =>
        {
            int[] n = { 72, 76, 79, 84 };
            for (int i = 0; i < n.Length; i++) s.Note(i * 0.11f, 0.9f - i * 0.11f, Synth.Midi(n[i]), 0.35f, Synth.Voice.PLUCK, 0.004f, 0.5f);
            s.Note(0.44f, 0.7f, Synth.Midi(60), 0.25f, Synth.Voice.PAD, 0.05f, 0.4f);
        }),
        "rotate_camera" => Effect(_name, 0.16f, s => { s.Noise(0, 0.06f, 0.35f, 0.7f, 0.35f, 0.002f, 0.04f); s.Note(0, 0.02f, 520, 0.25f, Synth.Voice.SINE, 0.001f, 0.05f); }),
        "rorate_camera" => Effect(_name, 0.5f, s => s.Noise(0, 0.48f, 0.5f, 0.1f, 0.4f, 0.15f, 0.25f)),
        _ => throw new ArgumentException($"no sound is composed for '{_name}'", nameof(_name)),
    };

    private static Score Effect(string _name, float _seconds, Action<Synth> _compose)
    {
        var s = new Synth(_seconds, false);
        _compose(s);
        return new Score(_name, s, 0.8f, false);
    }

    private static readonly int[] Maj7 = { 0, 4, 7, 11 };
    private static readonly int[] Min7 = { 0, 3, 7, 10 };
    private static readonly int[] Six = { 0, 4, 7, 9 };

    /// <summary>
    /// A calm loop: a pad holding each chord, a plucked arpeggio in eighths and a bass on beats one and three,
    /// over four chords of _barsPerChord bars. _seed varies the arpeggio's pattern between tracks.
    /// </summary>
    private static Score Music(string _name, float _bpm, int[] _roots, int[][] _chords, int _barsPerChord, float _arpAmp, int _seed)
    {
        float beat = 60f / _bpm;
        int bars = _roots.Length * _barsPerChord;
        var s = new Synth(bars * 4 * beat, true);
        int[] pattern = (_seed % 3) switch { 0 => new[] { 0, 1, 2, 3, 2, 1, 2, 3 }, 1 => new[] { 0, 2, 1, 3, 0, 2, 3, 2 }, _ => new[] { 0, 1, 3, 2, 1, 2, 3, 1 } };
        for (int c = 0; c < _roots.Length; c++)
        {
            int root = _roots[c];
            var chord = _chords[c];
            float chordStart = c * _barsPerChord * 4 * beat;
            float chordLen = _barsPerChord * 4 * beat;
            foreach (var iv in chord) s.Note(chordStart, chordLen - 0.2f, Synth.Midi(root + 12 + iv), 0.07f, Synth.Voice.PAD, 0.6f, 0.9f);
            for (int bar = 0; bar < _barsPerChord; bar++)
            {
                float barStart = chordStart + bar * 4 * beat;
                s.Note(barStart, beat * 1.6f, Synth.Midi(root - 12), 0.3f, Synth.Voice.BASS, 0.01f, 0.3f);
                s.Note(barStart + 2 * beat, beat * 1.4f, Synth.Midi(root - 12 + 7), 0.22f, Synth.Voice.BASS, 0.01f, 0.3f);
                for (int e = 0; e < 8; e++)
                {
                    if ((_seed == 4 && e % 2 == 1) || (e == 7 && bar % 2 == 1)) continue;
                    int iv = chord[pattern[(e + bar * 3) % 8]];
                    s.Note(barStart + e * beat / 2, beat * 0.4f, Synth.Midi(root + 24 + iv), _arpAmp * (e % 2 == 0 ? 1f : 0.7f), Synth.Voice.PLUCK, 0.004f, 0.35f);
                }
            }
            // a bell on the chord's first beat now and then
            if (c % 2 == 1) s.Note(chordStart, beat, Synth.Midi(root + 36 + chord[2]), 0.08f, Synth.Voice.BELL, 0.003f, 1.2f);
        }
        return new Score(_name, s, 0.55f, true);
    }

    private static Score Ambient(string _name)
    {
        var s = new Synth(12f, true);
        // Wind in three overlapping swells that wrap around the loop, over a low drone.
        s.Noise(0, 12f, 0.35f, 0.08f, 0.12f, 3f, 3f);
        s.Noise(4f, 12f, 0.3f, 0.1f, 0.06f, 3f, 3f);
        s.Noise(8f, 12f, 0.3f, 0.07f, 0.11f, 3f, 3f);
        s.Note(0, 11.5f, Synth.Midi(36), 0.08f, Synth.Voice.PAD, 2f, 0.5f);
        return new Score(_name, s, 0.3f, true);
    }
}
