/*
 * Holds one board with what was recorded about it, and carries it between JSON on disk and a Board
 * ready to solve. Load tells the two forms apart by a "map" key in the root object and fills
 * either dailyMap or level; BuildBoard later follows that same choice. DailyJson writes the keys
 * that Load requires of a daily board, so the two must change together.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Morvane.Rules.Levels;
using Morvane.Rules.Model;

namespace Morvane.Levels.Content;

/// <summary>One board file of the content folders: a numbered level (NNN.json) or a daily board.</summary>
public sealed class ContentItem
{
    /// <summary>The daily scene's cell rectangle; daily boards must lie inside it.</summary>
    public static readonly CellRect DAILY_CELLS = CellRect.DAILY;

    public required string path;
    public required string name;
    public LevelFile? level;
    /// <summary>
    /// Non-null exactly when the item is a daily board. Whoever builds an item sets either this or
    /// level, because BuildBoard and Lint dereference the one IsDaily points to.
    /// </summary>
    public string? dailyMap;
    public string solved = "";
    public int recordedMin;
    public int difficulty, boosters, coins;

    public bool IsDaily => dailyMap != null;

    public Board BuildBoard() => IsDaily ? MapTexts.BoardFromEntireMap(dailyMap!, DAILY_CELLS) : Board.FromLevel(level!);

    /// <summary>
    /// A file is returned whatever its extension; a folder gives its own *.json files, without
    /// subfolders, in ordinal order so that reports come out in a stable order.
    /// </summary>
    public static List<string> Files(string _path)
    {
        if (File.Exists(_path)) return new List<string> { _path };
        if (!Directory.Exists(_path)) throw new FileNotFoundException($"no such file or folder: {_path}");
        return Directory.GetFiles(_path, "*.json").Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Reads one file; throws <see cref="LevelFormatException"/> with the reason when it is malformed.</summary>
    public static ContentItem Load(string _file)
    {
        var text = File.ReadAllText(_file);
        var name = Path.GetFileNameWithoutExtension(_file);
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new LevelFormatException($"not JSON: {e.Message}"); }
        if (root is JsonObject o && o.ContainsKey("map"))
        {
            // An absent key gives null, which fails the pattern just as a wrong kind does, so both
            // end in the same message.
            string Str(string _k) => o[_k] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>()
                : throw new LevelFormatException($"\"{_k}\" missing or not text");
            int Int(string _k) => o[_k] is JsonValue v && v.TryGetValue<int>(out var n) ? n
                : throw new LevelFormatException($"\"{_k}\" missing or not a whole number");
            return new ContentItem
            {
                path = _file, name = name, dailyMap = Str("map"), solved = Str("solved_map"), recordedMin = Int("min_moves"),
                difficulty = Int("difficulty"), boosters = Int("boosters"), coins = Int("coins"),
            };
        }
        // The parsed root only served to pick the form; LevelFile reads the text again from the
        // start.
        var level = LevelFile.Parse(text);
        return new ContentItem { path = _file, name = name, level = level, solved = level.solved, recordedMin = level.minMoves };
    }

    public static string DailyJson(string _map, string _solved, int _difficulty, int _boosters, int _coins, int _min)
    {
        var o = new JsonObject
        {
            ["map"] = _map, ["solved_map"] = _solved, ["difficulty"] = _difficulty,
            ["boosters"] = _boosters, ["coins"] = _coins, ["min_moves"] = _min,
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
