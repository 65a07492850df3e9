using Raylib_cs;

namespace Morvane.Desktop.Rendering;

/// <summary>Advance widths of one rasterised face by codepoint, looked up without calling into raylib.</summary>
internal sealed unsafe class GlyphTable
{
    private const int RANGE = 0x2200;
    public const char NO_BREAK_SPACE = '\u00A0';
    private readonly float[] advance = new float[RANGE];
    private readonly float fallback;

    public float baseSize { get; }

    public GlyphTable(Font _font)
    {
        baseSize = _font.BaseSize;
        int q = -1;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var g = _font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
            if (g.Value is >= 0 and < RANGE) advance[g.Value] = adv;
            if (g.Value == '?') q = i;
        }
        fallback = q >= 0 ? advance['?'] : baseSize * 0.5f;
        // A face without its own no-break space (the rasteriser gives it no advance) spaces it as a space: texts
        // join a number and its unit with it, and it must not draw as "?".
        if (advance[NO_BREAK_SPACE] <= 0) advance[NO_BREAK_SPACE] = advance[' '];
    }

    public bool Has(int _cp) => _cp is >= 0 and < RANGE && advance[_cp] > 0;

    /// <summary>Advance in pixels of the face's own size.</summary>
    public float Advance(int _cp) => _cp is >= 0 and < RANGE && advance[_cp] > 0 ? advance[_cp] : fallback;
}
