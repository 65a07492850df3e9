/*
 * Holds which price group applies to each of the 100 numbered levels. The groups come either from
 * Parse, which reads operator-written JSON, or from Default, which computes ten built-in ones;
 * both end in the constructor, which spreads them over an array indexed by level and refuses a set
 * with gaps. After that For is a plain array read, and ToJson writes the group list back in the
 * shape Parse accepts.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Morvane.Server.Content;

/// <summary>Prices and rewards of the numbered levels; the server charges and pays from here, never from the client.</summary>
public sealed class LevelCatalogue
{
    public const int NumLevels = 100;

    /// <summary>
    /// Slot level - 1 holds the level's group, so level 1 sits at index 0 and level 100 at 99. The
    /// constructor leaves no slot null.
    /// </summary>
    private readonly LevelGroup[] byLevel = new LevelGroup[NumLevels];

    public LevelCatalogue(IReadOnlyList<LevelGroup> groups)
    {
        Groups = groups;
        // An id outside 1 to 100 would throw IndexOutOfRangeException here; Parse has already
        // turned such ids into a FormatException.
        foreach (var group in groups)
            foreach (var id in group.Ids)
                byLevel[id - 1] = group;
        for (var level = 1; level <= NumLevels; level++)
            if (byLevel[level - 1] is null)
                throw new FormatException($"level {level} is in no group");
    }

    public IReadOnlyList<LevelGroup> Groups { get; }

    /// <summary>
    /// Does no range check of its own: a level outside 1 to 100 throws IndexOutOfRangeException.
    /// </summary>
    public LevelGroup For(int level) => byLevel[level - 1];

    /// <summary>Rounds of ten: each round is a little harder, dearer and better paid than the one before.</summary>
    public static LevelCatalogue Default()
    {
        var groups = new List<LevelGroup>();
        // Round 3, for example, covers levels 31 to 40 with difficulty 4, a booster price of 50
        // and a reward of 25 coins.
        for (var round = 0; round < 10; round++)
            groups.Add(new LevelGroup(Enumerable.Range(round * 10 + 1, 10).ToArray(), round + 1, 20 + 10 * round, 10 + 5 * round));
        return new LevelCatalogue(groups);
    }

    /// <summary>Reads {"levels": [groups]}; every level 1 to 100 must be named, and a later group wins for a level named twice.</summary>
    public static LevelCatalogue Parse(string json)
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
        if (root?["levels"] is not JsonArray levels)
            throw new FormatException("no \"levels\" array");
        var groups = new List<LevelGroup>();
        foreach (var node in levels)
        {
            if (node is not JsonObject group)
                throw new FormatException("a group is not an object");
            var idsText = ReadText(group, "ids");
            var ids = new List<int>();
            foreach (var piece in idsText.Split(','))
            {
                // Spaces around an id are trimmed, but an empty piece is refused, so "1, 2" passes
                // and "1,2," does not.
                if (!int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id is < 1 or > NumLevels)
                    throw new FormatException($"bad level id \"{piece}\"");
                ids.Add(id);
            }
            var difficulty = ReadCount(group, "difficulty");
            var boosters = ReadCount(group, "boosters");
            var coins = ReadCount(group, "coins");
            groups.Add(new LevelGroup(ids, difficulty, boosters, coins));
        }
        return new LevelCatalogue(groups);
    }

    /// <summary>The "levels" array of the login answer.</summary>
    public JsonArray ToJson()
    {
        var array = new JsonArray();
        foreach (var g in Groups)
            array.Add(new JsonObject
            {
                ["ids"] = string.Join(",", g.Ids),
                ["difficulty"] = g.Difficulty,
                ["boosters"] = g.Boosters,
                ["coins"] = g.Coins,
            });
        return array;
    }

    /// <summary>
    /// Numbers are accepted as well as strings, so "ids": 7 reads like "ids": "7". A fraction such
    /// as 1.5 comes through as text and then fails the whole-number parse of the caller.
    /// </summary>
    private static string ReadText(JsonObject obj, string key) => obj[key] switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => v.ToJsonString(),
        _ => throw new FormatException($"\"{key}\" missing"),
    };

    internal static int ReadCount(JsonObject obj, string key)
    {
        var text = ReadText(obj, key);
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < 0 || value > 1_000_000)
            throw new FormatException($"\"{key}\" must be a whole number from 0 to 1000000");
        return value;
    }
}
