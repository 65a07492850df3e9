using Morvane.Rules.Levels;
namespace Morvane.Rules.MapText;

/// <summary>
/// Whether the daily level's texts can be played before its scene is opened: the map reads whole and fits the
/// daily board, every piece stands on something, and some player has a goal of its colour to leave through.
/// Whether that player can reach it is for the pool's own checks; this is what the game can see at a glance.
/// </summary>
public static class DailyMapCheck
{
    /// <summary>Floors a daily board may use, below and above the ground: far more than any board needs.</summary>
    public const int MAX_FLOOR = 8;

    /// <summary>Longest map text read: every cell of the rectangle with a cube, written out, fits well within it.</summary>
    public const int MAX_TEXT = 128 * 1024;

    /// <summary>Cubes a daily board may hold: as many as the rectangle has cells. A board the size of a town
    /// would take the game half a minute and most of a gigabyte to build.</summary>
    public static int MaxCubes(CellRect _cells) => Math.Abs(_cells.width * _cells.height);

    /// <summary>Null when the texts are fit to play, otherwise why not.</summary>
    public static string? Problem(string _map, string _solvedMap, CellRect _cells)
    {
        if (string.IsNullOrEmpty(_map)) return "the map is empty";
        if (_map.Length > MAX_TEXT || (_solvedMap?.Length ?? 0) > MAX_TEXT) return $"a map text is longer than {MAX_TEXT} characters";
        if (!MapTextReader.TryRead(_map, MapTextFormat.ENTIRE_MAP, new MapBoardSize(_cells), out var map, out var error))
            return error;
        if (!MapTextReader.TryRead(_solvedMap, MapTextFormat.PARTIAL_MAP, out _, out var solvedError))
            return "solved map: " + solvedError;

        bool yellowGoal = map.CountSquares(BoardCubes.YELLOW_GOAL) > 0, purpleGoal = map.CountSquares(BoardCubes.PURPLE_GOAL) > 0;
        bool leaves = (yellowGoal && map.CountPieces(BoardCubes.YELLOW_PLAYER) > 0)
            || (purpleGoal && map.CountPieces(BoardCubes.PURPLE_PLAYER) > 0);
        if (!leaves) return "no player has a goal of its colour";

        int cubes = 0;
        for (var p = BoardCubes.FLOOR; p <= BoardCubes.PURPLE_GOAL; p++) cubes += map.CountSquares(p);
        for (var p = BoardCubes.BOX; p <= BoardCubes.PURPLE_PLAYER; p++) cubes += map.CountPieces(p);
        if (cubes > MaxCubes(_cells)) return $"{cubes} cubes, more than the {MaxCubes(_cells)} the daily board holds";

        var standing = new HashSet<(int x, int f, int z)>();
        for (var p = BoardCubes.FLOOR; p <= BoardCubes.PURPLE_GOAL; p++)
            for (int k = 0; k < map.CountSquares(p); k++)
            {
                var s = map.GetSquare(p, k);
                if (Math.Abs(s.f) > MAX_FLOOR) return $"a square on floor {s.f}, beyond the {MAX_FLOOR} floors a daily board may use";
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
