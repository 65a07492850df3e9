using System.Runtime.InteropServices;

namespace Morvane.Desktop.Audio;

/// <summary>
/// A tiny additive synthesiser: notes with envelopes written into a mono buffer at 44.1 kHz. A looping buffer
/// wraps notes that ring past its end back to its start, so the loop has no seam.
/// </summary>
internal sealed unsafe class Synth
{
    public const int RATE = 44100;

    public enum Voice { PAD, PLUCK, BASS, BELL, SOFT_SQUARE, SINE }

    // One mixing buffer per thread, grown to the longest clip and cleared for each, outside the collected heap: the
    // music's 8 MB buffer goes back to the system when the sounds are made instead of waiting for a collection that
    // may not come. A synth is finished before the next one is made.
    [ThreadStatic] private static float* scratch;
    [ThreadStatic] private static int scratchLength;

    private readonly float* buffer;
    private readonly int length;
    private readonly bool loop;
    private uint noiseState = 0x9E3779B9;

    public Synth(float _seconds, bool _loop)
    {
        length = Math.Max(1, (int)(_seconds * RATE));
        if (scratchLength < length)
        {
            NativeMemory.Free(scratch);
            scratch = (float*)NativeMemory.Alloc((nuint)length, sizeof(float));
            scratchLength = length;
        }
        buffer = scratch;
        new Span<float>(buffer, length).Clear();
        loop = _loop;
    }

    /// <summary>Lets the thread's mixing buffer go once every sound is made.</summary>
    public static void ReleaseBuffer()
    {
        NativeMemory.Free(scratch);
        scratch = null;
        scratchLength = 0;
    }

    public float seconds => length / (float)RATE;

    public static float Midi(int _note) => 440f * MathF.Pow(2f, (_note - 69) / 12f);

    private void Add(int _i, float _v)
    {
        if (_i >= length)
        {
            if (!loop) return;
            _i %= length;
        }
        if (_i >= 0) buffer[_i] += _v;
    }

    /// <summary>One note: _attack and _release in seconds around a held part of _duration.</summary>
    public void Note(float _start, float _duration, float _freq, float _amp, Voice _voice, float _attack = 0.01f, float _release = 0.2f, float _glideTo = 0)
    {
        int start = (int)(_start * RATE);
        int n = (int)((_duration + _release) * RATE);
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)RATE;
            float env = t < _attack ? t / _attack : t < _duration ? 1f : MathF.Max(0, 1f - (t - _duration) / _release);
            float f = _glideTo > 0 ? _freq + (_glideTo - _freq) * MathF.Min(1, t / MathF.Max(_duration, 1e-3f)) : _freq;
            phase += f / RATE;
            float p = (float)(phase - Math.Floor(phase));
            float s = _voice switch
            {
                Voice.PAD => Sin(p) * 0.6f + Sin(p * 2.003f) * 0.25f + Sin(p * 3.001f) * 0.1f + Sin(p * 0.998f) * 0.3f,
                Voice.PLUCK => (Tri(p) * 0.7f + Sin(p * 2) * 0.3f) * MathF.Exp(-t * 5.5f),
                Voice.BASS => (Sin(p) + Sin(p * 2) * 0.25f) * MathF.Exp(-t * 1.6f),
                Voice.BELL => (Sin(p) + Sin(p * 2.76f) * 0.4f * MathF.Exp(-t * 6) + Sin(p * 5.4f) * 0.15f * MathF.Exp(-t * 9)) * MathF.Exp(-t * 3.2f),
                Voice.SOFT_SQUARE => MathF.Tanh(Sin(p) * 3f) * 0.6f,
                _ => Sin(p),
            };
            Add(start + k, s * env * _amp);
        }
    }

    /// <summary>Noise through a simple low-pass whose cut-off moves from _from to _to (0..1 of the band).</summary>
    public void Noise(float _start, float _duration, float _amp, float _from, float _to, float _attack = 0.02f, float _release = 0.1f)
    {
        int start = (int)(_start * RATE);
        int n = (int)(_duration * RATE);
        float lp = 0, lp2 = 0;
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)n;
            float secs = k / (float)RATE;
            float env = secs < _attack ? secs / _attack : secs > _duration - _release ? MathF.Max(0, (_duration - secs) / _release) : 1f;
            float cut = _from + (_to - _from) * t;
            float a = Math.Clamp(cut * cut, 0.0005f, 1f);
            lp += (NextNoise() - lp) * a;
            lp2 += (lp - lp2) * a;
            Add(start + k, lp2 * env * _amp);
        }
    }

    private float NextNoise()
    {
        noiseState ^= noiseState << 13; noiseState ^= noiseState >> 17; noiseState ^= noiseState << 5;
        return (noiseState & 0xFFFF) / 32768f - 1f;
    }

    private static float Sin(float _p) => MathF.Sin(_p * MathF.Tau);
    private static float Tri(float _p) { float x = _p - MathF.Floor(_p); return 4 * MathF.Abs(x - 0.5f) - 1; }

    public int samples => length;

    /// <summary>Scales the buffer to a peak of _peak with a gentle saturation, and fades the ends of one-shots.</summary>
    public short[] Finish(float _peak)
    {
        var pcm = new short[length];
        Finish(_peak, pcm);
        return pcm;
    }

    /// <summary>
    /// <see cref="Finish(float)"/> into _into: its first samples, as many as both hold; the rest of _into is left
    /// as it is.
    /// </summary>
    public void Finish(float _peak, Span<short> _into)
    {
        float max = 1e-6f;
        for (int i = 0; i < length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        float k = 1.15f * _peak / max;
        int fade = loop ? 0 : Math.Min(length / 4, RATE / 200);
        int n = Math.Min(length, _into.Length);
        for (int i = 0; i < n; i++)
        {
            float v = MathF.Tanh(buffer[i] * k) * _peak / MathF.Tanh(1.15f);
            if (fade > 0 && i >= length - fade) v *= (length - i) / (float)fade;
            _into[i] = (short)Math.Clamp(v * 32767f, -32767f, 32767f);
        }
    }
}
