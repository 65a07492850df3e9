using System.Buffers.Binary;

namespace Morvane.Desktop.Audio;

/// <summary>16-bit mono PCM as a WAV file image (what raylib's music streams read from memory).</summary>
internal static class Wav
{
    public const int HEADER = 44;

    /// <summary>Bytes of the file image of _samples samples.</summary>
    public static int Size(int _samples) => HEADER + _samples * 2;

    public static byte[] Encode(short[] _pcm, int _rate)
    {
        var b = new byte[Size(_pcm.Length)];
        Write(_pcm, _rate, b);
        return b;
    }

    /// <summary>Writes the file image into _into (<see cref="Size"/> bytes long), so a stream's memory needs no copy.</summary>
    public static void Write(ReadOnlySpan<short> _pcm, int _rate, Span<byte> _into)
    {
        WriteHeader(_pcm.Length, _rate, _into);
        for (int i = 0; i < _pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(_into[(HEADER + i * 2)..], _pcm[i]);
    }

    /// <summary>Writes the header of a file image of _samples samples at _rate into its first <see cref="HEADER"/> bytes.</summary>
    public static void WriteHeader(int _samples, int _rate, Span<byte> _into)
    {
        int data = _samples * 2;
        var s = _into;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], _rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], _rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
    }
}
