using Morvane.Rules.MapText;

namespace Morvane.Server.Content;

/// <summary>
/// Checks of the two board texts a daily board carries, read by the game's own map-text reader, so a broken pool
/// file never reaches a player. Stricter than the game: all nine sections, a centre, a player and a goal.
/// </summary>
public static class DailyBoardTexts
{
    private const int MaxLength = 64 * 1024;

    /// <summary>What a solved map must keep empty is read too, so it can be seen to be empty.</summary>
    private static readonly MapTextFormat SolvedFormat = MapTextFormat.FromWidths("solved map", 6, 3, 3, 1, 3, 3, 4, 4, 4);

    private static MapSections? Read(string text, MapTextFormat format, out string? fault)
    {
        fault = null;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
        {
            fault = "not nine sections of whole numbers";
            return null;
        }
        if (!MapTextReader.TryRead(text, format, out var s, out var error))
        {
            fault = error;
            return null;
        }
        if (s.sectionCount != MapTextFormat.SECTION_COUNT)
        {
            fault = $"not nine sections of whole numbers ({s.sectionCount} sections)";
            return null;
        }
        return s;
    }

    /// <summary>An entire-map text: a six-number centre, squares in threes, pieces in fours, at least one player.</summary>
    public static string? CheckEntire(string text)
    {
        var s = Read(text, MapTextFormat.ENTIRE_MAP, out var fault);
        if (s is null)
            return fault;
        if (s.center is null)
            return "the centre needs six numbers";
        if (s.CountPieces(BoardCubes.YELLOW_PLAYER) + s.CountPieces(BoardCubes.PURPLE_PLAYER) == 0)
            return "no player cube";
        if (s.CountSquares(BoardCubes.YELLOW_GOAL) + s.CountSquares(BoardCubes.PURPLE_GOAL) == 0)
            return "no goal";
        return FlagFault(s);
    }

    /// <summary>A partial-map text that fits the board of <paramref name="entire"/>: one floor per lift and one entry per piece.</summary>
    public static string? CheckSolved(string text, string entire)
    {
        var s = Read(text, SolvedFormat, out var fault);
        var e = Read(entire, MapTextFormat.ENTIRE_MAP, out var entireFault);
        if (s is null || e is null)
            return fault ?? entireFault;
        if (s.center is not null)
            return "section 0 must be empty";
        foreach (var p in new[] { BoardCubes.FLOOR, BoardCubes.BLOCK, BoardCubes.YELLOW_GOAL, BoardCubes.PURPLE_GOAL })
            if (s.CountValues(p) != 0)
                return $"section {(int)p} must be empty";
        if (s.CountValues(BoardCubes.LIFT) != e.CountSquares(BoardCubes.LIFT))
            return "one floor per lift expected";
        for (var p = BoardCubes.BOX; p <= BoardCubes.PURPLE_PLAYER; p++)
            if (s.CountPieces(p) != e.CountPieces(p))
                return $"section {(int)p} must hold one entry per piece of the board";
        return FlagFault(s);
    }

    private static string? FlagFault(MapSections s)
    {
        for (var p = BoardCubes.BOX; p <= BoardCubes.PURPLE_PLAYER; p++)
            for (var i = 3; i < s.CountValues(p); i += 4)
                if (s.GetValue(p, i) is not (0 or 1))
                    return "a piece's left-the-board flag must be 0 or 1";
        return null;
    }
}
