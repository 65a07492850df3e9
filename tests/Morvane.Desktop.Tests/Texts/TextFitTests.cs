using System.Text.RegularExpressions;
using Morvane.Desktop.Rendering;
using Morvane.Desktop.Tests.Support;
using Morvane.Engine;
using Morvane.Testing;

namespace Morvane.Desktop.Tests.Texts;

/// <summary>
/// Every text of every screen, tutorial and banner, in both languages, laid out with the program's own font and
/// measure in the box it is drawn in, at the window sizes people play at.
/// </summary>
public class TextFitTests
{
    private static readonly (int w, int h)[] WINDOWS = { (1280, 720), (1920, 1080), (1366, 768), (960, 540) };

    // A number at the end of a wrapped line has lost its unit (or its noun) to the next line.
    private static readonly Regex NUMBER = new(@"^[(+\-−]?\d+([.,:]\d+)*$", RegexOptions.CultureInvariant);
    private static readonly Regex TAG = new("<[^>]*>", RegexOptions.CultureInvariant);
    // A fraction glyph draws its digits at about half the text's height: below this size they cannot be read.
    private static readonly Regex FRACTION = new("[\u00BC-\u00BE\u2150-\u215F]", RegexOptions.CultureInvariant);
    private const float FRACTION_LEAST_PX = 28;

    [FontFact]
    public void Every_text_fits_its_box_and_keeps_its_numbers_with_their_units()
    {
        using var fonts = FontSet.ForMeasuring() ?? throw new InvalidOperationException("no font to measure with");
        var painter = new TextPainter(fonts);
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        int measured = 0;
        foreach (var (w, hgt) in WINDOWS)
            foreach (var scene in TextTour.Scenes())
                foreach (var lang in new[] { "es", "en" })
                {
                    using var h = new GameHarness(w, hgt);
                    float scale = Canvas.scaleFactor;
                    foreach (var seen in TextTour.Visit(h, scene, lang))
                    {
                        var t = seen.text;
                        if (seen.value.Trim().Length == 0) continue;
                        float bw = seen.box.X * scale, bh = seen.box.Y * scale;
                        float px = TextPainter.DrawnPixels(t.fontSize, scale);
                        var fit = painter.Measure(seen.value, bw, px, t.bold, t.wrap, t.richText, t.lineSpacing);
                        measured++;
                        string at = $"{w}×{hgt} {seen}";
                        if (fit.wordCut || fit.width > bw + 0.5f)
                            problems.Add($"{at} is {fit.width:0} px wide in a box of {bw:0}");
                        if (fit.height > bh + 0.5f)
                            problems.Add($"{at} takes {fit.lines} lines, {fit.height:0} px, in a box {bh:0} px high");
                        foreach (var word in fit.brokenAfter)
                            if (NUMBER.IsMatch(TAG.Replace(word, "")))
                                problems.Add($"{at} wraps right after \"{word}\", away from what it counts");
                        if (px < FRACTION_LEAST_PX && FRACTION.IsMatch(seen.value))
                            problems.Add($"{at} draws a fraction glyph at {px:0} px, too small to read");
                        if (fit.missingGlyphs.Length > 0)
                            problems.Add($"{at} has characters the font lacks: \"{fit.missingGlyphs}\"");
                    }
                }
        Assert.True(measured > 0, "no text was measured");
        Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit:\n" + string.Join("\n", problems));
    }
}
