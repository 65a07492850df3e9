using System.Buffers.Binary;

namespace Morvane.Desktop.Audio;

/// <summary>16-bit mono PCM as a WAV file image (what raylib's music streams read from memory).</summary>
internal static class Wav
{
    public static byte[] Encode(short[] _pcm, int _rate)
    {
        int data = _pcm.Length * 2;
        var b = new byte[44 + data];
        var s = b.AsSpan();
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
        for (int i = 0; i < _pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], _pcm[i]);
        return b;
    }
}
