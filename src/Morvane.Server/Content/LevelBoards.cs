using Morvane.Rules.Levels;
using Morvane.Rules.Model;

namespace Morvane.Server.Content;

/// <summary>
/// The boards of the numbered levels, built from the level files the game ships (embedded in the server), so a
/// completion can be replayed on the very board the player had.
/// </summary>
public sealed class LevelBoards
{
    private readonly Board?[] boards = new Board?[LevelCatalogue.NumLevels];

    public LevelBoards(IReadOnlyDictionary<int, Board> _boards)
    {
        foreach (var (level, board) in _boards)
            if (level is >= 1 and <= LevelCatalogue.NumLevels)
                boards[level - 1] = board;
    }

    /// <summary>The level's board; null for a level this server has no file of.</summary>
    public Board? For(int level) => level is >= 1 and <= LevelCatalogue.NumLevels ? boards[level - 1] : null;

    public int Count => boards.Count(b => b is not null);

    private static readonly Lazy<LevelBoards> shipped = new(LoadEmbedded);

    /// <summary>The levels embedded in this build, read once.</summary>
    public static LevelBoards Shipped => shipped.Value;

    private static LevelBoards LoadEmbedded()
    {
        var assembly = typeof(LevelBoards).Assembly;
        var found = new Dictionary<int, Board>();
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith("levels/", StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal))
                continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            var file = LevelFile.Parse(reader.ReadToEnd());
            found[file.level] = Board.FromLevel(file);
        }
        return new LevelBoards(found);
    }
}
