using System.Text.Json;
using System.Text.Json.Nodes;

namespace Morvane.Server.Content;

/// <summary>One board of the daily pool.</summary>
public sealed record DailyBoard(string Name, string Map, string SolvedMap, int Difficulty, int Boosters, int Coins, int MinMoves)
{
    /// <summary>Reads a pool file; throws FormatException when any key is missing or a map text is malformed.</summary>
    public static DailyBoard Parse(string name, string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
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
        return new DailyBoard(name, map, solved,
            LevelCatalogue.ReadCount(obj, "difficulty"),
            LevelCatalogue.ReadCount(obj, "boosters"),
            LevelCatalogue.ReadCount(obj, "coins"),
            LevelCatalogue.ReadCount(obj, "min_moves"));
    }

    private static string Text(JsonObject obj, string key) =>
        obj[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>()
            : throw new FormatException($"\"{key}\" missing or not text");
}
