using Morvane.Levels.Rules;

namespace Morvane.Levels.Content;

/// <summary>
/// Compares solved positions as the preview shows them: lift floors, and the boxes as a set (boxes look alike).
/// Players are hidden in the preview, so a player written on its goal's cell counts as gone whatever its flag.
/// </summary>
public static class SolvedPositions
{
    public static string Canonical(string _partial, Board _board)
    {
        var s = MapTexts.Sections(_partial);
        var goals = _board.squares.Where(q => q.IsGoal).Select(q => (q.x, q.z)).ToHashSet();
        var parts = new List<string> { "L" + string.Join(",", s[3]) };
        for (int p = 6; p <= 8; p++)
        {
            var e = new List<string>();
            for (int i = 0; i + 3 < s[p].Length; i += 4)
            {
                int x = s[p][i], f = s[p][i + 1], z = s[p][i + 2], gone = s[p][i + 3];
                e.Add(p > 6 && (gone == 1 || goals.Contains((x, z))) ? "out" : $"{x}/{f}/{z}/{gone}");
            }
            e.Sort(StringComparer.Ordinal);
            parts.Add(string.Join(";", e));
        }
        return string.Join("|", parts);
    }

    /// <summary>Canonical form of a packed final position (pieces numbered afresh; exits are not needed since players are out).</summary>
    public static string Canonical(byte[] _key, Board _board)
    {
        var packer = new Solving.Packer(_board);
        var p = new Position(_board);
        packer.Unpack(_key, p);
        var exits = new Dictionary<int, (int, int)>();
        var goal = _board.squares.FirstOrDefault(q => q.IsGoal);
        foreach (var piece in _board.pieces)
            if (p.Where(piece.index).square < 0)
            {
                var g = _board.squares.FirstOrDefault(q => q.IsGoal && Board.GoalColour(q.type) == piece.type) ?? goal!;
                exits[piece.index] = (g.index, 0);
            }
        return Canonical(MapTexts.PartialMap(p, exits), _board);
    }
}
