using System.Diagnostics;
using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// The game's one sans-serif family, regular and bold, from the copy the package carries or else the system's fonts, rasterised at a few sizes
/// (mipmapped, so any size in between stays crisp), on worker threads while the window opens. Falls back to raylib's built-in font with a log line.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Rasterised sizes in pixels; a text uses the smallest at least as large as it is drawn.</summary>
    private static readonly int[] SIZES = { 24, 48, 72 };

    /// <summary>The folder beside the program where the packages carry their own copy of the family.</summary>
    public const string BUNDLED = "fonts";

    private static readonly string[] REGULAR_CANDIDATES =
    {
        Path.Combine(AppContext.BaseDirectory, BUNDLED, "OpenSans-Regular.ttf"),
        "/usr/share/fonts/truetype/open-sans/OpenSans-Regular.ttf",
        "/usr/share/fonts/opentype/open-sans/OpenSans-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };

    private static readonly string[] BOLD_CANDIDATES =
    {
        Path.Combine(AppContext.BaseDirectory, BUNDLED, "OpenSans-Bold.ttf"),
        "/usr/share/fonts/truetype/open-sans/OpenSans-Bold.ttf",
        "/usr/share/fonts/opentype/open-sans/OpenSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    /// <summary>Printable ASCII, Latin-1 (every Spanish letter and ¿ ¡) and the typographic marks texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193 });
        return list.ToArray();
    }

    private readonly Font[] regular = new Font[SIZES.Length];
    private readonly Font[] bold = new Font[SIZES.Length];
    private readonly bool owned;
    private readonly GlyphTable[] regularGlyphs = new GlyphTable[SIZES.Length];
    private readonly GlyphTable[] boldGlyphs = new GlyphTable[SIZES.Length];

    public bool isFallback => !owned;

    /// <summary>Glyphs rasterised into an atlas image, ready to become a texture on the window's thread.</summary>
    public sealed class Raster
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
        public int size;
        public int count;
    }

    /// <summary>
    /// Finds the family and rasterises every size on worker threads (no window needed), so start-up does not
    /// wait for it; null when the system has no usable font.
    /// </summary>
    public static Task<(Raster[] regular, Raster[] bold)?> Prepare() => Task.Run(PrepareNow);

    /// <summary>The regular face's file the last rasterising read (the log names it once the window is up).</summary>
    public static string? fileInUse { get; private set; }

    /// <summary>The regular face's file the program draws with; null when the system has none.</summary>
    public static string? RegularFile() => FindFont(REGULAR_CANDIDATES, "sans-serif");

    /// <summary>
    /// The family's metrics without a window: the same faces and sizes the program draws with, for measuring texts
    /// (nothing is uploaded, so it cannot draw). Null when the system has no usable font.
    /// </summary>
    public static FontSet? ForMeasuring()
    {
        var prepared = PrepareNow();
        if (prepared is not { } p || p.regular.Any(r => r.glyphs == null) || p.bold.Any(r => r.glyphs == null)) return null;
        return new FontSet(p.regular, p.bold);
    }

    private static (Raster[] regular, Raster[] bold)? PrepareNow()
    {
        var reg = RegularFile();
        if (reg == null) return null;
        fileInUse = reg;
        var bld = FindFont(BOLD_CANDIDATES, "sans-serif:bold") ?? reg;
        var regBytes = File.ReadAllBytes(reg);
        var bldBytes = bld == reg ? regBytes : File.ReadAllBytes(bld);
        var cps = Codepoints();
        var r = new Raster[SIZES.Length];
        var b = new Raster[SIZES.Length];
        Parallel.For(0, SIZES.Length * 2, i =>
        {
            if (i % 2 == 0) r[i / 2] = Rasterise(regBytes, SIZES[i / 2], cps);
            else b[i / 2] = Rasterise(bldBytes, SIZES[i / 2], cps);
        });
        return (r, b);
    }

    private static Raster Rasterise(byte[] _file, int _size, int[] _cps)
    {
        var r = new Raster { size = _size, count = _cps.Length };
        fixed (byte* data = _file)
        fixed (int* cps = _cps)
        {
            r.glyphs = Raylib.LoadFontData(data, _file.Length, _size, cps, _cps.Length, FontType.Default);
            if (r.glyphs == null) return r;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(r.glyphs, &recs, _cps.Length, _size, GLYPH_PADDING, 0);
            // Each glyph's own picture is in the atlas now; text is drawn from the atlas only, so the pictures
            // (some 1.5 MB over the six faces) go. Unloading the font later frees nothing twice.
            for (int i = 0; i < _cps.Length; i++)
            {
                Raylib.UnloadImage(r.glyphs[i].Image);
                r.glyphs[i].Image = default;
            }
            // The atlas keeps each pixel's coverage alone: its grey is white everywhere, so half its bytes said
            // nothing (2-3 MB of the six textures). The texture reads the coverage back as alpha under white.
            var coverage = Coverage(atlas);
            Raylib.UnloadImage(atlas);
            // The mipmap chain is made here too: the software renderer is slow at it on the window's thread.
            Raylib.ImageMipmaps(&coverage);
            r.atlas = coverage;
            r.recs = recs;
        }
        return r;
    }

    private const int GLYPH_PADDING = 4;

    /// <summary>The alpha channel of raylib's grey-and-alpha atlas (whose grey is always white), one byte a pixel.</summary>
    private static Raylib_cs.Image Coverage(Raylib_cs.Image _grayAlpha)
    {
        int n = _grayAlpha.Width * _grayAlpha.Height;
        var src = (byte*)_grayAlpha.Data;
        var dst = (byte*)Raylib.MemAlloc((uint)n);
        for (int i = 0; i < n; i++) dst[i] = src[2 * i + 1];
        return new Raylib_cs.Image { Data = dst, Width = _grayAlpha.Width, Height = _grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// The coverage atlas as grey-and-alpha again, every mipmap level, white under its coverage: for a GL that cannot
    /// read one channel as alpha.
    /// </summary>
    private static Raylib_cs.Image WhiteUnder(Raylib_cs.Image _coverage)
    {
        long n = 0;
        for (int level = 0, w = _coverage.Width, h = _coverage.Height; level < _coverage.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            n += (long)w * h;
        var src = (byte*)_coverage.Data;
        var dst = (byte*)Raylib.MemAlloc((uint)(n * 2));
        for (long i = 0; i < n; i++)
        {
            dst[2 * i] = 255;
            dst[2 * i + 1] = src[i];
        }
        return _coverage with { Data = dst, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private readonly Raster[]? measuring;

    private FontSet(Raster[] _regular, Raster[] _bold)
    {
        measuring = _regular.Concat(_bold).ToArray();
        for (int i = 0; i < SIZES.Length; i++)
        {
            regular[i] = Metrics(_regular[i]);
            bold[i] = Metrics(_bold[i]);
            regularGlyphs[i] = new GlyphTable(regular[i]);
            boldGlyphs[i] = new GlyphTable(bold[i]);
        }
    }

    private static Font Metrics(Raster _r) =>
        new() { BaseSize = _r.size, GlyphCount = _r.count, GlyphPadding = GLYPH_PADDING, Recs = _r.recs, Glyphs = _r.glyphs };

    public FontSet((Raster[] regular, Raster[] bold)? _prepared)
    {
        if (_prepared is not { } p || p.regular.Any(r => r.glyphs == null) || p.bold.Any(r => r.glyphs == null))
        {
            Log.Error("no TrueType sans-serif font found on this system: texts use raylib's built-in font (no accents)");
            var def = Raylib.GetFontDefault();
            for (int i = 0; i < SIZES.Length; i++) { regular[i] = def; bold[i] = def; }
            owned = false;
        }
        else
        {
            for (int i = 0; i < SIZES.Length; i++)
            {
                regular[i] = Upload(p.regular[i]);
                bold[i] = Upload(p.bold[i]);
            }
            owned = true;
        }
        for (int i = 0; i < SIZES.Length; i++)
        {
            regularGlyphs[i] = new GlyphTable(regular[i]);
            boldGlyphs[i] = new GlyphTable(bold[i]);
        }
    }

    private static Font Upload(Raster _r)
    {
        if (!Gl.swizzleAvailable)
        {
            var full = WhiteUnder(_r.atlas);
            Raylib.UnloadImage(_r.atlas);
            _r.atlas = full;
        }
        var tex = Raylib.LoadTextureFromImage(_r.atlas);
        Raylib.UnloadImage(_r.atlas);
        if (Gl.swizzleAvailable) Gl.CoverageAsAlpha(tex.Id);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return new Font { BaseSize = _r.size, GlyphCount = _r.count, GlyphPadding = GLYPH_PADDING, Texture = tex, Recs = _r.recs, Glyphs = _r.glyphs };
    }

    private static string? FindFont(string[] _candidates, string _pattern)
    {
        foreach (var c in _candidates) if (File.Exists(c)) return c;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(_pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            if (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path)) return path;
        }
        catch (Exception)
        {
            // no fontconfig: nothing more to try
        }
        return null;
    }

    /// <summary>The rasterised face for a text drawn at _pixels.</summary>
    public (Font font, GlyphTable glyphs) Pick(bool _bold, float _pixels)
    {
        int i = 0;
        while (i < SIZES.Length - 1 && SIZES[i] < _pixels * 0.95f) i++;
        return _bold ? (bold[i], boldGlyphs[i]) : (regular[i], regularGlyphs[i]);
    }

    public void Dispose()
    {
        if (measuring != null)
        {
            foreach (var r in measuring)
            {
                Raylib.UnloadImage(r.atlas);
                Raylib.UnloadFontData(r.glyphs, r.count);
                Raylib.MemFree(r.recs);
            }
            return;
        }
        if (!owned) return;
        for (int i = 0; i < SIZES.Length; i++)
        {
            Raylib.UnloadFont(regular[i]);
            Raylib.UnloadFont(bold[i]);
        }
    }
}
