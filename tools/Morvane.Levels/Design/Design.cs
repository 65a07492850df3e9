using System.Globalization;
using System.Text;
using Morvane.Rules.Levels;

namespace Morvane.Levels.Design;

/// <summary>
/// A board drawn as text, one token per cell, the way levels are authored:
/// "." nothing; a number is a grey floor at that floor; prefixes "g" green floor, "#" block, "L" lift, "P" platform,
/// "*y" "*p" "*g" goals; a leading "h" lays the square out hidden; ":" then the tower bottom first
/// (b box, y yellow, p purple, g green). Example: "L-1:by" is a lift at floor −1 carrying a box and a yellow cube.
/// </summary>
public sealed class Design
{
    public string id = "";
    /// <summary>Grid row and column of the first token.</summary>
    public int row0 = 17, column0 = 26;
    public LocalizedText? banner;
    public List<LocalizedText> texts = new();
    /// <summary>A solved position the level must reach at its minimum (the built-in rows of levels 1, 11, 41).</summary>
    public string? pin;
    /// <summary>Mechanisms the level's texts promise beyond its round's own ("feature: lift push"); the build refuses a
    /// board that could do without one of them.</summary>
    public List<string> features = new();
    /// <summary>Mechanisms kept on purpose although the board can do without them ("decoy: push"): a lure, not a promise.</summary>
    public List<string> decoys = new();
    public List<string[]> grid = new();

    public bool IsDaily => id.StartsWith('d');

    public static List<Design> ParseFile(string _text)
    {
        var list = new List<Design>();
        Design? cur = null;
        bool inGrid = false;
        int lineNo = 0;
        foreach (var raw in _text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            int comment = line.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0) line = line[..comment];
            if (line.StartsWith("==", StringComparison.Ordinal))
            {
                cur = new Design { id = line[2..].Trim() };
                list.Add(cur);
                inGrid = false;
                continue;
            }
            if (cur == null || line.Trim().Length == 0) continue;
            var t = line.Trim();
            if (inGrid) { cur.grid.Add(t.Split(' ', StringSplitOptions.RemoveEmptyEntries)); continue; }
            if (t.StartsWith("at ", StringComparison.Ordinal))
            {
                var v = t[3..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                cur.row0 = int.Parse(v[0], CultureInfo.InvariantCulture);
                cur.column0 = int.Parse(v[1], CultureInfo.InvariantCulture);
            }
            else if (t.StartsWith("banner:", StringComparison.Ordinal)) cur.banner = Pair(t[7..], lineNo);
            else if (t.StartsWith("text:", StringComparison.Ordinal)) cur.texts.Add(Pair(t[5..], lineNo));
            else if (t.StartsWith("pin:", StringComparison.Ordinal)) cur.pin = t[4..].Trim();
            else if (t.StartsWith("feature:", StringComparison.Ordinal)) cur.features.AddRange(t[8..].Split(' ', StringSplitOptions.RemoveEmptyEntries));
            else if (t.StartsWith("decoy:", StringComparison.Ordinal)) cur.decoys.AddRange(t[6..].Split(' ', StringSplitOptions.RemoveEmptyEntries));
            else if (t == "grid:") inGrid = true;
            else throw new LevelFormatException($"design line {lineNo}: \"{t}\" not understood");
        }
        return list;
    }

    private static LocalizedText Pair(string _s, int _line)
    {
        int bar = _s.IndexOf('|');
        if (bar < 0) throw new LevelFormatException($"design line {_line}: a text needs \"es | en\"");
        return new LocalizedText(_s[..bar].Trim(), _s[(bar + 1)..].Trim());
    }

    /// <summary>The level file this design lays out, squares and pieces in reading order (pieces bottom first).</summary>
    public LevelFile ToLevel(int _level)
    {
        var cells = CellRect.STANDARD;
        int ox = Math.Abs(cells.originX);
        var f = new LevelFile { level = _level, cells = cells, banner = banner };
        for (int i = 0; i < texts.Count; i++) f.tutorial.Add(new TutorialText(i.ToString(CultureInfo.InvariantCulture), texts[i].es, texts[i].en));
        var pieces = new List<PieceEntry>();
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int r = 0; r < grid.Count; r++)
            for (int c = 0; c < grid[r].Length; c++)
            {
                var tok = grid[r][c];
                if (tok == ".") continue;
                var (kind, floor, hidden, tower) = Token(tok, id);
                int row = row0 + r, column = column0 + c;
                int x = column - ox, z = cells.yMax - row - 1;
                f.squares.Add(new SquareEntry { kind = kind, x = x, f = floor, z = z, hidden = hidden });
                for (int i = 0; i < tower.Length; i++)
                    pieces.Add(new PieceEntry { kind = tower[i], x = x, f = floor + 1 + i, z = z });
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x + 1); minZ = Math.Min(minZ, z); maxZ = Math.Max(maxZ, z + 1);
            }
        f.pieces = pieces;
        f.center = new[] { (minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f };
        return f;
    }

    public static (SquareKind kind, int floor, bool hidden, PieceKind[] tower) Token(string _tok, string _id)
    {
        var s = _tok;
        var tower = Array.Empty<PieceKind>();
        int colon = s.IndexOf(':');
        if (colon >= 0)
        {
            tower = s[(colon + 1)..].Select(ch => ch switch
            {
                'b' => PieceKind.BOX,
                'y' => PieceKind.YELLOW,
                'p' => PieceKind.PURPLE,
                'g' => PieceKind.GREEN,
                _ => throw new LevelFormatException($"design {_id}: piece letter '{ch}' in \"{_tok}\""),
            }).ToArray();
            s = s[..colon];
        }
        bool hidden = s.StartsWith('h');
        if (hidden) s = s[1..];
        SquareKind kind = SquareKind.FLOOR;
        foreach (var (prefix, k) in new[] { ("*y", SquareKind.GOAL_YELLOW), ("*p", SquareKind.GOAL_PURPLE), ("*g", SquareKind.GOAL_GREEN),
                     ("g", SquareKind.FLOOR_GREEN), ("#", SquareKind.BLOCK), ("L", SquareKind.LIFT), ("P", SquareKind.PLATFORM) })
            if (s.StartsWith(prefix, StringComparison.Ordinal)) { kind = k; s = s[prefix.Length..]; break; }
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var floor))
            throw new LevelFormatException($"design {_id}: \"{_tok}\" is not a cell");
        return (kind, floor, hidden, tower);
    }

    /// <summary>Writes a grid back as tokens (the generator's output).</summary>
    public static string GridText(IEnumerable<string[]> _rows)
    {
        var rows = _rows.ToList();
        int w = rows.SelectMany(r => r).Select(t => t.Length).DefaultIfEmpty(1).Max();
        var sb = new StringBuilder();
        foreach (var r in rows) sb.AppendLine(string.Join(" ", r.Select(t => t.PadRight(w))).TrimEnd());
        return sb.ToString();
    }
}
