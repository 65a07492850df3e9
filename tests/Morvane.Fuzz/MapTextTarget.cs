using System.Text;
using Morvane.Rules.MapText;

namespace Morvane.Fuzz;

/// <summary>
/// Every map-text format, with and without a board to fit: a text is either taken whole or refused whole with a
/// reason, and what is taken writes back to a text that reads the same. The daily level's check runs on it too.
/// </summary>
public static class MapTextTarget
{
    private static readonly MapTextFormat[] FORMATS =
    {
        MapTextFormat.ENTIRE_MAP, MapTextFormat.PARTIAL_MAP, MapTextFormat.PREVIEW_ENTIRE_MAP, MapTextFormat.PREVIEW_PARTIAL_MAP,
    };

    private static readonly MapBoardSize BOARD = new MapBoardSize(new Morvane.Rules.Levels.CellRect(-30, -26, 60, 40))
        .SetCubes(BoardCubes.LIFT, 2).SetCubes(BoardCubes.BOX, 3).SetCubes(BoardCubes.YELLOW_PLAYER, 2)
        .SetCubes(BoardCubes.PURPLE_PLAYER, 1);

    public static void Run(byte[] _input)
    {
        var text = Encoding.UTF8.GetString(_input);
        foreach (var format in FORMATS)
        {
            Check(text, format, null);
            Check(text, format, BOARD);
        }
        // The daily level's gate: a verdict for any text, as map or as solved map, never an exception.
        DailyMapCheck.Problem(text, "", Morvane.Rules.Levels.CellRect.DAILY);
        DailyMapCheck.Problem(ENTIRE, text, Morvane.Rules.Levels.CellRect.DAILY);
    }

    private const string ENTIRE =
        "center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]";

    private static void Check(string _text, MapTextFormat _format, MapBoardSize? _board)
    {
        bool ok = MapTextReader.TryRead(_text, _format, _board, out var sections, out var error);
        if (!ok)
        {
            if (error.Length == 0) throw new InvalidOperationException("refused without a reason");
            if (!sections.IsEmpty) throw new InvalidOperationException("refused but kept values: " + error);
            return;
        }
        if (error.Length != 0) throw new InvalidOperationException("taken with an error: " + error);
        if (sections.center is { } c && !(float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z)))
            throw new InvalidOperationException("centre not finite");

        var written = MapTextWriter.Write(sections, _format);
        if (!MapTextReader.TryRead(written, _format, _board, out var again, out var error2))
            throw new InvalidOperationException($"own text refused: {error2}");
        // The centre goes through floats and two decimals; the cube entries must come back exactly.
        for (int p = 1; p < MapTextFormat.SECTION_COUNT; p++)
            if (!sections.GetValues(p).SequenceEqual(again.GetValues(p)))
                throw new InvalidOperationException($"section {p} changed on the way back");
    }
}
