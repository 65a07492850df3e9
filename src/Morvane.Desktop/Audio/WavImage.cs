using System.Runtime.InteropServices;

namespace Morvane.Desktop.Audio;

/// <summary>
/// A 16-bit mono WAV file image outside the collected heap, its samples written in place: a music stream reads it
/// for as long as it lives, and no managed copy of the samples waits beside it for a collection.
/// </summary>
internal sealed unsafe class WavImage : IDisposable
{
    public byte* data { get; private set; }
    public int size { get; }
    public int count { get; }

    public WavImage(int _samples, int _rate)
    {
        count = _samples;
        size = Wav.Size(_samples);
        data = (byte*)NativeMemory.AllocZeroed((nuint)size);
        Wav.WriteHeader(_samples, _rate, new Span<byte>(data, Wav.HEADER));
    }

    /// <summary>The samples, little-endian as the file wants them and as the game's platforms store them.</summary>
    public Span<short> samples => new(data + Wav.HEADER, count);

    /// <summary>The whole file image.</summary>
    public ReadOnlySpan<byte> bytes => new(data, size);

    public void Dispose()
    {
        NativeMemory.Free(data);
        data = null;
    }
}
