using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop.Audio;

/// <summary>
/// Makes the engine's audio sources heard through raylib's audio device. Each frame it looks at every source:
/// a playing source gets a voice (a sound alias for effects, the track's stream for music and ambience), a new
/// play count restarts it, its volume follows the source, a stopped or destroyed source frees its voice.
/// Without an audio device everything stays silent and the game goes on.
/// </summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    private sealed class Track
    {
        public Sound sound;
        public Music music;
        public bool stream;
        public WavImage? wav;
        /// <summary>A stream not composed yet: composed on a worker when first played, heard once it is made.</summary>
        public Func<WavImage>? later;
        public Task<WavImage>? composing;
        public bool silent;
        public AudioSource? streamOwner;
        public readonly Stack<Sound> freeAliases = new();
    }

    private sealed class Voice
    {
        public Track track = null!;
        public Sound alias;
        public int playCount;
        public int seenFrame;
        public bool paused;
    }

    private readonly Dictionary<string, Track> tracks = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly Stack<Voice> freeVoices = new();
    private readonly List<AudioSource> gone = new();
    private int frame;
    private bool appPaused;

    public bool ready { get; }

    public AudioBackend(bool _enabled)
    {
        if (!_enabled) return;
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Info("no audio device: the game plays silently");
    }

    /// <summary>Hands the composed clips to the device (main thread), which takes over their file images.</summary>
    public void Load(IReadOnlyList<SoundBank.Clip> _clips)
    {
        if (!ready)
        {
            SoundBank.Release(_clips);
            return;
        }
        foreach (var clip in _clips)
        {
            var t = new Track { stream = clip.stream };
            if (clip.stream)
            {
                t.wav = clip.wav;
                if (t.wav == null && clip.later != null) t.later = clip.later;
                else
                {
                    if (t.wav == null)
                    {
                        t.wav = new WavImage(clip.pcm.Length, Synth.RATE);
                        clip.pcm.CopyTo(t.wav.samples);
                    }
                    OpenStream(t);
                }
                t.music.Looping = clip.loop;
            }
            else
            {
                fixed (short* p = clip.pcm)
                {
                    var wave = new Wave { SampleCount = (uint)clip.pcm.Length, SampleRate = Synth.RATE, SampleSize = 16, Channels = 1, Data = p };
                    t.sound = Raylib.LoadSoundFromWave(wave);
                }
            }
            tracks[clip.name] = t;
        }
    }

    /// <summary>The stream reads its WAV from the track's memory for as long as it lives.</summary>
    private static void OpenStream(Track _t)
    {
        sbyte* ext = stackalloc sbyte[5] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        _t.music = Raylib.LoadMusicStreamFromMemory(ext, _t.wav!.data, _t.wav.size);
    }

    /// <summary>
    /// Whether a stream can play now: one left to compose starts composing the first time it is asked for and is
    /// opened once made (until then its source is not heard).
    /// </summary>
    private static bool Composed(Track _t, string _name)
    {
        if (_t.later == null) return !_t.silent;
        _t.composing ??= Task.Run(_t.later);
        if (!_t.composing.IsCompleted) return false;
        _t.later = null;
        if (!_t.composing.IsCompletedSuccessfully)
        {
            Log.Error($"the sound '{_name}' could not be composed: {_t.composing.Exception?.InnerException?.Message}");
            _t.silent = true;
            return false;
        }
        bool looping = _t.music.Looping;
        _t.wav = _t.composing.Result;
        _t.composing = null;
        OpenStream(_t);
        _t.music.Looping = looping;
        return true;
    }

    public void SetPaused(bool _paused)
    {
        if (_paused == appPaused) return;
        appPaused = _paused;
        if (!ready) return;
        foreach (var (src, v) in voices)
        {
            if (v.track.stream) { if (_paused) Raylib.PauseMusicStream(v.track.music); else Raylib.ResumeMusicStream(v.track.music); }
            else if (_paused) Raylib.PauseSound(v.alias);
            else Raylib.ResumeSound(v.alias);
        }
    }

    /// <summary>Brings the device in line with the sources; call once per frame after the world ticked.</summary>
    public void Sync()
    {
        if (!ready || appPaused) return;
        frame++;
        var all = AudioSource.All;
        for (int i = 0; i < all.Count; i++)
        {
            var src = all[i];
            var clip = src.clip;
            voices.TryGetValue(src, out var v);
            if (clip == null || !tracks.TryGetValue(clip.name, out var track))
            {
                if (v != null) Release(src, v);
                continue;
            }
            if (v != null && v.track != track) { Release(src, v); v = null; }
            if (track.stream && src.isPlaying && !Composed(track, clip.name)) continue;
            if (src.isPlaying)
            {
                if (v == null) v = Start(src, track);
                else if (v.playCount != src.playCount || v.paused) Restart(src, v);
                float vol = src.mute ? 0f : Math.Clamp(src.volume, 0f, 1f);
                if (track.stream) Raylib.SetMusicVolume(track.music, vol);
                else
                {
                    Raylib.SetSoundVolume(v.alias, vol);
                    if (src.loop && !Raylib.IsSoundPlaying(v.alias)) Raylib.PlaySound(v.alias);
                }
                v.seenFrame = frame;
            }
            else if (v != null)
            {
                if (src.isPaused)
                {
                    if (!v.paused) { Pause(v); v.paused = true; }
                    v.seenFrame = frame;
                }
                else Release(src, v);
            }
        }
        // Sources destroyed since the last frame are no longer listed.
        foreach (var (src, v) in voices) if (v.seenFrame != frame) gone.Add(src);
        for (int i = 0; i < gone.Count; i++) Release(gone[i], voices[gone[i]]);
        gone.Clear();
        foreach (var t in tracks.Values) if (t.stream && t.streamOwner != null) Raylib.UpdateMusicStream(t.music);
    }

    private Voice Start(AudioSource _src, Track _track)
    {
        var v = freeVoices.Count > 0 ? freeVoices.Pop() : new Voice();
        v.track = _track;
        v.playCount = _src.playCount;
        v.paused = false;
        if (_track.stream)
        {
            if (_track.streamOwner != null && _track.streamOwner != _src && voices.TryGetValue(_track.streamOwner, out var other))
                Release(_track.streamOwner, other);
            _track.streamOwner = _src;
            Raylib.StopMusicStream(_track.music);
            Raylib.PlayMusicStream(_track.music);
            _track.music.Looping = _src.loop;
            float len = Raylib.GetMusicTimeLength(_track.music);
            if (_src.time > 0.05f && len > 0) Raylib.SeekMusicStream(_track.music, _src.time % len);
        }
        else
        {
            v.alias = _track.freeAliases.Count > 0 ? _track.freeAliases.Pop() : Raylib.LoadSoundAlias(_track.sound);
            Raylib.PlaySound(v.alias);
        }
        voices[_src] = v;
        return v;
    }

    private static void Restart(AudioSource _src, Voice _v)
    {
        _v.playCount = _src.playCount;
        _v.paused = false;
        if (_v.track.stream) { Raylib.StopMusicStream(_v.track.music); Raylib.PlayMusicStream(_v.track.music); }
        else { Raylib.StopSound(_v.alias); Raylib.PlaySound(_v.alias); }
    }

    private static void Pause(Voice _v)
    {
        if (_v.track.stream) Raylib.PauseMusicStream(_v.track.music);
        else Raylib.PauseSound(_v.alias);
    }

    private void Release(AudioSource _src, Voice _v)
    {
        var t = _v.track;
        if (t.stream)
        {
            if (t.streamOwner == _src) { Raylib.StopMusicStream(t.music); t.streamOwner = null; }
        }
        else
        {
            Raylib.StopSound(_v.alias);
            t.freeAliases.Push(_v.alias);
        }
        voices.Remove(_src);
        freeVoices.Push(_v);
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var t in tracks.Values)
        {
            if (t.stream)
            {
                if (t.wav != null) Raylib.UnloadMusicStream(t.music);
                t.wav?.Dispose();
                // one still composing is let go with the process
                if (t.composing is { IsCompletedSuccessfully: true } done) done.Result.Dispose();
            }
            else
            {
                while (t.freeAliases.Count > 0) Raylib.UnloadSoundAlias(t.freeAliases.Pop());
                Raylib.UnloadSound(t.sound);
            }
        }
        Raylib.CloseAudioDevice();
    }
}
