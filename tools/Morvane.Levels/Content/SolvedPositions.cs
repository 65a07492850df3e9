using Morvane.Rules.MapText;
using Morvane.Rules.Model;

namespace Morvane.Levels.Content;

/// <summary>
/// Compares solved positions as the preview shows them: lift floors, and the boxes as a set (boxes look alike).
/// Players are hidden in the preview, so a player written on its goal's cell counts as gone whatever its flag.
/// </summary>
public static class SolvedPositions
{
    public static string Canonical(string _partial, Board _board)
    {
        var s = MapTexts.Read(_partial, MapTextFormat.PARTIAL_MAP);
        var goals = _board.squares.Where(q => q.IsGoal).Select(q => (q.x, q.z)).ToHashSet();
        var parts = new List<string> { "L" + string.Join(",", s[BoardCubes.LIFT]) };
        for (var p = BoardCubes.BOX; p <= BoardCubes.PURPLE_PLAYER; p++)
        {
            var e = new List<string>();
            var v = s[p];
            for (int i = 0; i + 3 < v.Count; i += 4)
            {
                int x = v[i], f = v[i + 1], z = v[i + 2], gone = v[i + 3];
                e.Add(p > BoardCubes.BOX && (gone == 1 || goals.Contains((x, z))) ? "out" : $"{x}/{f}/{z}/{gone}");
            }
            e.Sort(StringComparer.Ordinal);
            parts.Add(string.Join(";", e));
        }
        return string.Join("|", parts);
    }

    /// <summary>Canonical form of a packed final position (pieces numbered afresh; exits are not needed since players are out).</summary>
    public static string Canonical(byte[] _key, Board _board)
    {
        var packer = new Morvane.Rules.Solving.Packer(_board);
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
