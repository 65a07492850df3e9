using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// Lays out and draws a text in a box: line breaks, word wrap, the nine alignments, "&lt;b&gt;" bold and
/// "&lt;color=#RRGGBB&gt;" spans. Works on the string in place, so drawing allocates nothing.
/// </summary>
internal sealed class TextPainter
{
    private struct Line
    {
        public int start;
        public int end;
        public float width;
        public bool bold;
        public int color;
    }

    private readonly FontSet fonts;
    private Line[] lines = new Line[16];
    private int lineCount;

    /// <summary>Where the last drawn text ended (raylib pixels, top of its last line) and that line's height.</summary>
    public Vector2 lastEnd { get; private set; }
    public float lastLineHeight { get; private set; }

    public TextPainter(FontSet _fonts) { fonts = _fonts; }

    /// <summary>
    /// The size in pixels a text of _fontSize canvas units is drawn at: small print stays legible in small windows,
    /// never under 14 px unless it is tiny by design.
    /// </summary>
    public static float DrawnPixels(float _fontSize, float _pxPerUnit)
    {
        float px = _fontSize * _pxPerUnit;
        return px < 14f ? MathF.Min(14f, px * 1.3f) : px;
    }

    /// <summary>The height of one line of a text drawn at _pixels.</summary>
    public static float LineHeight(float _pixels, float _lineSpacing) =>
        _pixels * 1.22f * (_lineSpacing <= 0 ? 1f : _lineSpacing);

    /// <summary>How a text lays out in a box _w pixels wide: the size of its block and where wrapping broke it.</summary>
    public readonly record struct Fit(int lines, float width, float height, IReadOnlyList<string> brokenAfter,
        bool wordCut, string missingGlyphs);

    /// <summary>
    /// Lays _text out exactly as <see cref="Draw"/> would in a box _w pixels wide. <see cref="Fit.brokenAfter"/>
    /// holds the last word of every line that wrapping (not a line break of the text) ended;
    /// <see cref="Fit.wordCut"/> is true when a word alone was wider than the box and was cut.
    /// </summary>
    public Fit Measure(string _text, float _w, float _pixels, bool _bold, bool _wrap, bool _rich, float _lineSpacing)
    {
        Layout(_text, _pixels, _bold, _rich, _wrap ? _w : float.PositiveInfinity, default);
        float widest = 0;
        var broken = new List<string>();
        bool cut = false;
        for (int i = 0; i < lineCount; i++)
        {
            widest = MathF.Max(widest, lines[i].width);
            int end = lines[i].end;
            if (i == lineCount - 1 || end >= _text.Length || _text[end] == '\n' || _text[end] == '\r') continue;
            if (_text[end] != ' ') cut = true;
            int from = _text.LastIndexOf(' ', Math.Max(end - 1, 0), Math.Max(end - lines[i].start, 0));
            broken.Add(_text[(from < lines[i].start ? lines[i].start : from + 1)..end]);
        }
        var missing = new System.Text.StringBuilder();
        bool bold = _bold;
        int colour = -1;
        for (int i = 0; i < _text.Length; i++)
        {
            char ch = _text[i];
            if (_rich && ch == '<')
            {
                int tag = Tag(_text, i, ref bold, ref colour);
                if (tag > 0) { i += tag - 1; continue; }
            }
            if (ch is '\n' or '\r') continue;
            if (!fonts.Pick(bold, _pixels).glyphs.Has(ch)) missing.Append(ch);
        }
        return new Fit(lineCount, widest, lineCount * LineHeight(_pixels, _lineSpacing), broken, cut, missing.ToString());
    }

    /// <summary>
    /// Draws _text inside the box centred at _centre (raylib pixels, y down) of _w × _h, at _pixels per em.
    /// </summary>
    public void Draw(string _text, Vector2 _centre, float _w, float _h, float _pixels, bool _bold, TextAnchor _align,
        bool _wrap, bool _rich, float _lineSpacing, RColor _color)
    {
        if (_pixels < 1f) return;
        float lineH = LineHeight(_pixels, _lineSpacing);
        Layout(_text, _pixels, _bold, _rich, _wrap ? _w : float.PositiveInfinity, _color);

        int col = (int)_align % 3, row = (int)_align / 3;
        float blockH = lineCount * lineH;
        float top = _centre.Y - _h / 2;
        float y = row switch { 0 => top, 1 => top + (_h - blockH) / 2, _ => top + _h - blockH };
        float left = _centre.X - _w / 2;
        lastLineHeight = lineH;
        lastEnd = new Vector2(col switch { 0 => left, 1 => _centre.X, _ => left + _w }, MathF.Round(y));

        for (int li = 0; li < lineCount; li++)
        {
            ref var line = ref lines[li];
            float x = col switch { 0 => left, 1 => _centre.X - line.width / 2, _ => left + _w - line.width };
            x = MathF.Round(x);
            float ly = MathF.Round(y + (lineH - _pixels) / 2);
            bool bold = line.bold;
            int colour = line.color;
            for (int i = line.start; i < line.end; i++)
            {
                char ch = _text[i];
                if (_rich && ch == '<')
                {
                    int tag = Tag(_text, i, ref bold, ref colour);
                    if (tag > 0) { i += tag - 1; continue; }
                }
                if (ch == '\r') continue;
                var (font, glyphs) = fonts.Pick(bold, _pixels);
                int cp = glyphs.Has(ch) ? ch : '?';
                float k = _pixels / glyphs.baseSize;
                if (ch != ' ' && ch != GlyphTable.NO_BREAK_SPACE)
                {
                    // a glyph's picture may reach past its advance and its line
                    if (Shapes.tracing) Shapes.Extend(x - _pixels * 0.5f, ly - _pixels * 0.5f, x + _pixels * 1.5f, ly + _pixels * 1.5f);
                    else Raylib.DrawTextCodepoint(font, cp, new Vector2(x, ly), _pixels, colour < 0 ? _color : Rgb(colour, _color.A));
                }
                x += glyphs.Advance(cp) * k;
            }
            lastEnd = new Vector2(x, ly);
            y += lineH;
        }
    }

    /// <summary>The width in pixels of the widest line of _text laid out without wrapping.</summary>
    public float Measure(string _text, float _pixels, bool _bold, bool _rich)
    {
        Layout(_text, _pixels, _bold, _rich, float.PositiveInfinity, default);
        float w = 0;
        for (int i = 0; i < lineCount; i++) w = MathF.Max(w, lines[i].width);
        return w;
    }

    private void Layout(string _text, float _pixels, bool _bold, bool _rich, float _maxWidth, RColor _color)
    {
        lineCount = 0;
        bool bold = _bold;
        int colour = -1;
        int start = 0;
        float width = 0;
        int breakAt = -1;
        float widthAtBreak = 0;
        bool boldAtBreak = bold;
        int colourAtBreak = colour;
        bool lineBold = bold;
        int lineColour = colour;
        for (int i = 0; i < _text.Length; i++)
        {
            char ch = _text[i];
            if (_rich && ch == '<')
            {
                int tag = Tag(_text, i, ref bold, ref colour);
                if (tag > 0) { i += tag - 1; continue; }
            }
            if (ch == '\n')
            {
                AddLine(start, i, width, lineBold, lineColour);
                start = i + 1; width = 0; breakAt = -1; lineBold = bold; lineColour = colour;
                continue;
            }
            if (ch == '\r') continue;
            var (_, glyphs) = fonts.Pick(bold, _pixels);
            float adv = glyphs.Advance(glyphs.Has(ch) ? ch : '?') * (_pixels / glyphs.baseSize);
            if (ch == ' ')
            {
                breakAt = i;
                widthAtBreak = width;
                boldAtBreak = bold;
                colourAtBreak = colour;
            }
            else if (width + adv > _maxWidth && i > start)
            {
                if (breakAt > start)
                {
                    AddLine(start, breakAt, widthAtBreak, lineBold, lineColour);
                    // the new line starts after the space and already holds the word so far
                    float spaceAdv = fonts.Pick(boldAtBreak, _pixels).glyphs.Advance(' ') * (_pixels / glyphs.baseSize);
                    width = width - widthAtBreak - spaceAdv;
                    start = breakAt + 1;
                    lineBold = boldAtBreak;
                    lineColour = colourAtBreak;
                }
                else
                {
                    AddLine(start, i, width, lineBold, lineColour);
                    start = i;
                    width = 0;
                    lineBold = bold;
                    lineColour = colour;
                }
                breakAt = -1;
            }
            width += adv;
        }
        AddLine(start, _text.Length, width, lineBold, lineColour);
    }

    private void AddLine(int _start, int _end, float _width, bool _bold, int _colour)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new Line { start = _start, end = _end, width = _width, bold = _bold, color = _colour };
    }

    /// <summary>Length of the markup tag at _i (0 when it is not one), applying it to the running state.</summary>
    private static int Tag(string _s, int _i, ref bool _bold, ref int _colour)
    {
        if (Matches(_s, _i, "<b>")) { _bold = true; return 3; }
        if (Matches(_s, _i, "</b>")) { _bold = false; return 4; }
        if (Matches(_s, _i, "</color>")) { _colour = -1; return 8; }
        if (Matches(_s, _i, "<color=#") && _i + 15 <= _s.Length && _s[_i + 14] == '>')
        {
            int v = 0;
            for (int k = 0; k < 6; k++)
            {
                int d = Hex(_s[_i + 8 + k]);
                if (d < 0) return 0;
                v = v * 16 + d;
            }
            _colour = v;
            return 15;
        }
        return 0;
    }

    private static bool Matches(string _s, int _i, string _tag) =>
        _i + _tag.Length <= _s.Length && string.CompareOrdinal(_s, _i, _tag, 0, _tag.Length) == 0;

    private static int Hex(char _c) => _c switch
    {
        >= '0' and <= '9' => _c - '0',
        >= 'a' and <= 'f' => _c - 'a' + 10,
        >= 'A' and <= 'F' => _c - 'A' + 10,
        _ => -1,
    };

    private static RColor Rgb(int _v, byte _a) => new((byte)(_v >> 16), (byte)(_v >> 8), (byte)_v, _a);
}
