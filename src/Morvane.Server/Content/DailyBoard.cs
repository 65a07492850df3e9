using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Morvane.Rules.Levels;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;

namespace Morvane.Server.Content;

/// <summary>One board of the daily pool, with the rules model's board that completions are replayed on.</summary>
public sealed record DailyBoard(string Name, string Map, string SolvedMap, int Difficulty, int Boosters, int Coins, int MinMoves, Board Board)
{
    /// <summary>Proofs already made in this process, by map text: every server of a test run reads the same pool.</summary>
    private static readonly ConcurrentDictionary<string, int> proven = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads a pool file; throws FormatException when any key is missing, a map text is malformed, or the solver
    /// finds no way to solve the board.
    /// </summary>
    public static DailyBoard Parse(string name, string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message);
        }
        if (root is not JsonObject obj)
            throw new FormatException("not a JSON object");
        var map = Text(obj, "map");
        var solved = Text(obj, "solved_map");
        if (DailyBoardTexts.CheckEntire(map) is { } mapFault)
            throw new FormatException("\"map\": " + mapFault);
        if (DailyBoardTexts.CheckSolved(solved, map) is { } solvedFault)
            throw new FormatException("\"solved_map\": " + solvedFault);
        Board board;
        try
        {
            board = MapTexts.BoardFromEntireMap(map, CellRect.DAILY);
        }
        catch (LevelFormatException e)
        {
            throw new FormatException("\"map\": " + e.Message);
        }
        var min = proven.GetOrAdd(map, _ => Prove(board));
        if (min < 0)
            throw new FormatException("\"map\": the solver finds no way to solve it");
        // The par players are shown is the proof's, not what the file's writer recorded.
        LevelCatalogue.ReadCount(obj, "min_moves");
        return new DailyBoard(name, map, solved,
            LevelCatalogue.ReadCount(obj, "difficulty"),
            LevelCatalogue.ReadCount(obj, "boosters"),
            LevelCatalogue.ReadCount(obj, "coins"),
            min,
            board);
    }

    /// <summary>The proven minimum, or -1 when the board cannot be solved (or the search gives up on it).</summary>
    private static int Prove(Board board)
    {
        var result = Solver.Solve(board);
        return result.solvable ? result.minMoves : -1;
    }

    private static string Text(JsonObject obj, string key) =>
        obj[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>()
            : throw new FormatException($"\"{key}\" missing or not text");
}
