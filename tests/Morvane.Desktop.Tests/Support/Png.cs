/*
 * Decodes a PNG held in memory into a flat RGBA array, four bytes a pixel from the top row down,
 * and answers colour questions about it. Both public Read overloads end in the private one, which
 * walks the chunks, joins the IDAT data, inflates it and undoes the filter of each row. The colour
 * methods then work on the finished array alone, and none of them looks at alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Morvane.Desktop.Tests.Support;

/// <summary>Reads the 8-bit RGB / RGBA PNG files the program writes, into RGBA pixels.</summary>
internal sealed class Png
{
    public int width { get; private init; }
    public int height { get; private init; }
    public byte[] rgba { get; private init; } = Array.Empty<byte>();

    public (byte r, byte g, byte b) At(int _x, int _y)
    {
        // In an image 10 wide, pixel (3, 2) starts at (2 * 10 + 3) * 4 = 92. _x must stay below
        // width, or the index runs into the next row.
        int i = (_y * width + _x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public static Png Read(string _path) => Read(File.ReadAllBytes(_path), _path);

    public static Png Read(Stream _stream)
    {
        using var m = new MemoryStream();
        _stream.CopyTo(m);
        return Read(m.ToArray(), "the image");
    }

    private static Png Read(byte[] bytes, string _path)
    {
        // The length is tested first because the eight-byte read throws its own exception on a
        // shorter array.
        if (bytes.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(bytes) != 0x89504E470D0A1A0A)
            throw new InvalidDataException($"{_path} is not a PNG file");
        int pos = 8, w = 0, h = 0, colorType = 0;
        // The compressed data may be split over several IDAT chunks at any byte, so the pieces are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new InvalidDataException("only 8-bit PNG files are read");
                colorType = data[9];
                if (colorType != 2 && colorType != 6) throw new InvalidDataException($"colour type {colorType} is not read");
                if (data[12] != 0) throw new InvalidDataException("interlaced PNG files are not read");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 covers length, type and CRC at four bytes each: an IHDR with 13 data bytes
            // moves pos on by 25.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = w * bpp;
        // Starts as zeros, which is what the filters assume above the first row; afterwards the
        // two buffers swap, so prev holds the last restored row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var outPx = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row is one filter byte followed by stride bytes: in an RGB image 10 wide, row 2
            // starts at 2 * 31 = 62.
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above left, one whole pixel away. The left byte must already be
                // restored, so i has to run upwards.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new InvalidDataException($"filter {f}") };
                // The cast keeps the sum modulo 256, as the filters require: 250 + 10 becomes 4.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                outPx[o] = cur[x * bpp]; outPx[o + 1] = cur[x * bpp + 1]; outPx[o + 2] = cur[x * bpp + 2];
                outPx[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png { width = w, height = h, rgba = outPx };
    }

    private static int Paeth(int _a, int _b, int _c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15, p is 15, the distances are 5, 5 and 0, and c wins.
        int p = _a + _b - _c, pa = Math.Abs(p - _a), pb = Math.Abs(p - _b), pc = Math.Abs(p - _c);
        return pa <= pb && pa <= pc ? _a : pb <= pc ? _b : _c;
    }

    /// <summary>How many pixels lie within _tolerance (per channel) of the colour scaled by some light level.</summary>
    public int CountShadesOf(string _hex, int _tolerance = 14)
    {
        // Expects the form #RRGGBB and skips the first character: #804020 gives 128, 64 and 32.
        int r0 = Convert.ToInt32(_hex[1..3], 16), g0 = Convert.ToInt32(_hex[3..5], 16), b0 = Convert.ToInt32(_hex[5..7], 16);
        int n = 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            int max0 = Math.Max(r0, Math.Max(g0, b0));
            int max = Math.Max(r, Math.Max(g, b));
            if (max < 40) continue;
            // the same hue and saturation at any brightness from half to a bit over full
            float k = max / (float)max0;
            if (k < 0.45f || k > 1.15f) continue;
            // For #804020, a pixel (64, 32, 16) has k = 0.5 and matches exactly, so a half-lit
            // shade counts too.
            if (Math.Abs(r - r0 * k) <= _tolerance && Math.Abs(g - g0 * k) <= _tolerance && Math.Abs(b - b0 * k) <= _tolerance) n++;
        }
        return n;
    }

    /// <summary>Number of different colours (quantised to 5 bits a channel).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Dropping three bits merges near shades: 200 and 207 both become 25, while 208 becomes
        // 26.
        for (int i = 0; i < rgba.Length; i += 4) seen.Add((rgba[i] >> 3) << 10 | (rgba[i + 1] >> 3) << 5 | rgba[i + 2] >> 3);
        return seen.Count;
    }
}
