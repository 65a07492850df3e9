using System.Collections.Concurrent;
using Morvane.Rules.Levels;
using Morvane.Rules.Lines;
using Morvane.Rules.Model;
using Morvane.Server.Content;

namespace Morvane.Server.Tests.Support;

/// <summary>The solver's shortest line of play for a level or a daily map, as the game would post it, and its move count.</summary>
public static class SolvedLines
{
    private static readonly ConcurrentDictionary<string, (string Line, int Moves)> cache = new(StringComparer.Ordinal);

    public static (string Line, int Moves) ForLevel(int level) =>
        cache.GetOrAdd("level " + level, _ => Solve(LevelBoards.Shipped.For(level) ?? throw new ArgumentException($"no level {level}")));

    public static (string Line, int Moves) ForDailyMap(string map) =>
        cache.GetOrAdd(map, m => Solve(MapTexts.BoardFromEntireMap(m, CellRect.DAILY)));

    private static (string, int) Solve(Board board) => LineOfPlay.Shortest(board);
}
