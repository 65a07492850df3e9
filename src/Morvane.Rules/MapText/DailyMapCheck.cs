using Morvane.Rules.Levels;
namespace Morvane.Rules.MapText;

/// <summary>
/// Whether the daily level's texts can be played before its scene is opened: the map reads whole and fits the
/// daily board, every piece stands on something, and some player has a goal of its colour to leave through.
/// Whether that player can reach it is for the pool's own checks; this is what the game can see at a glance.
/// </summary>
public static class DailyMapCheck
{
    /// <summary>Null when the texts are fit to play, otherwise why not.</summary>
    public static string? Problem(string _map, string _solvedMap, CellRect _cells)
    {
        if (string.IsNullOrEmpty(_map)) return "the map is empty";
        if (!MapTextReader.TryRead(_map, MapTextFormat.ENTIRE_MAP, new MapBoardSize(_cells), out var map, out var error))
            return error;
        if (!MapTextReader.TryRead(_solvedMap, MapTextFormat.PARTIAL_MAP, out _, out var solvedError))
            return "solved map: " + solvedError;

        bool yellowGoal = map.CountSquares(BoardCubes.YELLOW_GOAL) > 0, purpleGoal = map.CountSquares(BoardCubes.PURPLE_GOAL) > 0;
        bool leaves = (yellowGoal && map.CountPieces(BoardCubes.YELLOW_PLAYER) > 0)
            || (purpleGoal && map.CountPieces(BoardCubes.PURPLE_PLAYER) > 0);
        if (!leaves) return "no player has a goal of its colour";

        var standing = new HashSet<(int x, int f, int z)>();
        for (var p = BoardCubes.FLOOR; p <= BoardCubes.PURPLE_GOAL; p++)
            for (int k = 0; k < map.CountSquares(p); k++)
            {
                var s = map.GetSquare(p, k);
                if (!standing.Add((s.x, s.f, s.z))) return $"two squares at X {s.x}, F {s.f}, Z {s.z}";
            }
        var pieces = new List<MapPieceEntry>();
        for (var p = BoardCubes.BOX; p <= BoardCubes.PURPLE_PLAYER; p++)
            for (int k = 0; k < map.CountPieces(p); k++) pieces.Add(map.GetPiece(p, k));
        // Towers are built from the bottom up, so a piece may stand on another piece.
        foreach (var piece in pieces.OrderBy(q => q.f))
        {
            if (!standing.Contains((piece.x, piece.f - 1, piece.z)))
                return $"a piece at X {piece.x}, F {piece.f}, Z {piece.z} stands on nothing";
            if (!standing.Add((piece.x, piece.f, piece.z))) return $"two cubes at X {piece.x}, F {piece.f}, Z {piece.z}";
        }
        return null;
    }
}
