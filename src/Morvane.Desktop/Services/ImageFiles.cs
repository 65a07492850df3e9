/*
 * Builds icon files in memory and returns each as a byte array. Png compresses raw RGBA rows and
 * frames them with Chunk, which takes its checksums from Crc; Ico and Icns expect images already
 * encoded as PNG and copy them unchanged behind their own headers. PNG and ICNS store integers
 * big-endian, ICO little-endian, which is what BinaryWriter produces.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Morvane.Desktop.Services;

/// <summary>The icon's file forms: PNG (Linux and the window), ICO (Windows) and ICNS (macOS), both of which carry PNG images.</summary>
internal static class ImageFiles
{
    /// <summary>An 8-bit RGBA PNG of the pixels (rows from the top).</summary>
    public static byte[] Png(byte[] _rgba, int _width, int _height)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < _height; y++)
        {
            // Each PNG row begins with a filter byte, and 0 means unfiltered: a row 2 pixels wide
            // takes 1 + 8 = 9 bytes.
            raw.WriteByte(0);
            raw.Write(_rgba, y * _width * 4, _width * 4);
        }
        using var z = new MemoryStream();
        // Closing the compressor writes its final block and checksum, so this must happen before z
        // is read; the true keeps z open afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) raw.WriteTo(zs);

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, _width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), _height);
        ihdr[8] = 8;   // bits per channel
        ihdr[9] = 6;   // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. IEND therefore
    /// has length 0 but still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream _s, string _type, byte[] _data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, _data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)_type[i];
        _s.Write(head);
        _s.Write(_data);
        // The second call continues from the first one's result, as if type and data were one run;
        // CRC-32 starts from all ones and inverts the end value.
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), _data) ^ 0xFFFFFFFFu;
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, crc);
        _s.Write(sum);
    }

    private static readonly uint[] CRC_TABLE = MakeCrcTable();

    /// <summary>
    /// Entry n is the effect of shifting byte n through the reflected CRC-32 polynomial bit by bit,
    /// so Crc needs one lookup per byte.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint _crc, ReadOnlySpan<byte> _data)
    {
        foreach (var b in _data) _crc = CRC_TABLE[(_crc ^ b) & 0xFF] ^ (_crc >> 8);
        return _crc;
    }

    /// <summary>A Windows icon holding one PNG image per size (each at most 256).</summary>
    public static byte[] Ico(IReadOnlyList<(int size, byte[] png)> _images)
    {
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)_images.Count);
        // Image data starts after the 6-byte header and 16 bytes per entry: with two images the
        // first lies at 38, and if it is 1000 bytes long the second lies at 1038.
        int offset = 6 + 16 * _images.Count;
        foreach (var (size, png) in _images)
        {
            // Width and height have one byte each, so 256 is written as 0.
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in _images) w.Write(png);
        w.Flush();
        return s.ToArray();
    }

    /// <summary>A macOS icon family of PNG images (ic07 128, ic08 256, ic09 512).</summary>
    public static byte[] Icns(IReadOnlyList<(int size, byte[] png)> _images)
    {
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (size, png) in _images)
        {
            string type = size switch { 128 => "ic07", 256 => "ic08", 512 => "ic09", 1024 => "ic10", _ => throw new ArgumentException($"no icns type for {size} px") };
            for (int i = 0; i < 4; i++) head[i] = (byte)type[i];
            // An ICNS entry's length includes its own 8-byte header, unlike a PNG chunk's.
            BinaryPrimitives.WriteInt32BigEndian(head[4..], png.Length + 8);
            body.Write(head);
            body.Write(png);
        }
        var file = new byte[8 + body.Length];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }
}
