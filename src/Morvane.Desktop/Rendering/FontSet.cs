using System.Diagnostics;
using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// The game's one sans-serif family, regular and bold, from the system's fonts, rasterised at a few sizes
/// (mipmapped, so any size in between stays crisp). Falls back to raylib's built-in font with a log line.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Rasterised sizes in pixels; a text uses the smallest at least as large as it is drawn.</summary>
    private static readonly int[] SIZES = { 24, 48, 96 };

    private static readonly string[] REGULAR_CANDIDATES =
    {
        "/usr/share/fonts/truetype/open-sans/OpenSans-Regular.ttf",
        "/usr/share/fonts/opentype/open-sans/OpenSans-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };

    private static readonly string[] BOLD_CANDIDATES =
    {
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
    public string regularPath { get; } = "";

    public FontSet()
    {
        var reg = FindFont(REGULAR_CANDIDATES, "sans-serif");
        var bld = FindFont(BOLD_CANDIDATES, "sans-serif:bold") ?? reg;
        if (reg == null)
        {
            Log.Error("no TrueType sans-serif font found on this system: texts use raylib's built-in font (no accents)");
            var def = Raylib.GetFontDefault();
            for (int i = 0; i < SIZES.Length; i++) { regular[i] = def; bold[i] = def; }
            owned = false;
        }
        else
        {
            regularPath = reg;
            var cps = Codepoints();
            for (int i = 0; i < SIZES.Length; i++)
            {
                regular[i] = Load(reg, SIZES[i], cps);
                bold[i] = Load(bld!, SIZES[i], cps);
            }
            owned = true;
        }
        for (int i = 0; i < SIZES.Length; i++)
        {
            regularGlyphs[i] = new GlyphTable(regular[i]);
            boldGlyphs[i] = new GlyphTable(bold[i]);
        }
    }

    private static Font Load(string _path, int _size, int[] _cps)
    {
        var f = Raylib.LoadFontEx(_path, _size, _cps, _cps.Length);
        var tex = f.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        f.Texture = tex;
        return f;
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
        if (!owned) return;
        for (int i = 0; i < SIZES.Length; i++)
        {
            Raylib.UnloadFont(regular[i]);
            if (bold[i].Texture.Id != regular[i].Texture.Id) Raylib.UnloadFont(bold[i]);
        }
    }
}
