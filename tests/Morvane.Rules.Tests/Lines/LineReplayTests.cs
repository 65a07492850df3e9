using Morvane.Rules.Lines;
using static Morvane.Rules.Tests.Fixtures;

namespace Morvane.Rules.Tests.Lines;

public class LineReplayTests
{
    // Fixture boards start at row 20 ("k"), column 26 ("q"): "kqR" is a step right from the first cell.
    // Each case: the board, the line, the add-cube and remove-cube uses approved, the outcome, the moves of the whole
    // line and of its stretch after the last resume mark.
    [Theory]
    [InlineData("0:y 0 0 *y0", "kqRkrRksR", 0, 0, LineOutcome.SOLVED, 3, 3)]
    [InlineData("0:y 0 0 *y0", "kqRkrR", 0, 0, LineOutcome.NOT_SOLVED, 2, 2)]
    [InlineData("0:y 0 0 *y0", "", 0, 0, LineOutcome.NOT_SOLVED, 0, 0)]
    [InlineData("0:y 0 0 *y0", "kqRkqR", 0, 0, LineOutcome.REFUSED, 1, 1)]          // the cube has already gone from there
    [InlineData("0:y 1 *y0", "kqR", 0, 0, LineOutcome.REFUSED, 0, 0)]               // a wall it cannot climb
    [InlineData("0:y 0 0 *y0", "kqL", 0, 0, LineOutcome.REFUSED, 0, 0)]             // off the board
    [InlineData("0:y *y0", "kqRkqR", 0, 0, LineOutcome.REFUSED, 1, 1)]              // nothing after the level is solved
    [InlineData("P0:y . *y0", "kqRkrR", 0, 0, LineOutcome.SOLVED, 1, 1)]            // the platform's slide is free
    [InlineData("L-1:y 0 *y0", "kqukqRkrR", 0, 0, LineOutcome.SOLVED, 3, 3)]        // a lift ride is a move
    [InlineData("L-1:y 0 *y0", "kqdkqd", 0, 0, LineOutcome.REFUSED, 1, 1)]          // one floor down, not two
    [InlineData("0:y 0 0 *y0", "kqR|krRksR", 0, 0, LineOutcome.SOLVED, 3, 2)]
    [InlineData("0:y 0 0 *y0", "kqR|krR|ksR", 0, 0, LineOutcome.SOLVED, 3, 1)]
    [InlineData("0:y -1 *y0", "krakqRkrR", 1, 0, LineOutcome.SOLVED, 2, 2)]        // the added box fills the gap
    [InlineData("0:y -1 *y0", "krakqRkrR", 0, 0, LineOutcome.UNAPPROVED_BOOSTER, 0, 0)]
    [InlineData("0:y -1 *y0", "krakraKqRkrR", 2, 0, LineOutcome.REFUSED, 0, 0)]    // there is one box to add
    [InlineData("0:y *y0", "kra", 1, 0, LineOutcome.REFUSED, 0, 0)]                 // never on a goal
    [InlineData("0:y 0:b *y0", "krxkqRkrR", 0, 1, LineOutcome.SOLVED, 2, 2)]       // the box in the way taken off
    [InlineData("0:y 0:b *y0", "krxkqRkrR", 0, 0, LineOutcome.UNAPPROVED_BOOSTER, 0, 0)]
    [InlineData("0:y 0:b *y0", "kqx", 0, 1, LineOutcome.REFUSED, 0, 0)]             // only a box comes off
    public void A_line_is_replayed_with_the_rules_of_the_board(string _row, string _line, int _adds, int _removes,
        LineOutcome _outcome, int _moves, int _sinceResume)
    {
        Assert.True(LineOfPlay.TryRead(_line, out var commands, out var error), error);
        var verdict = LineReplay.Play(Board(_row), commands, _adds, _removes);
        Assert.Equal((_outcome, _moves, _sinceResume), (verdict.outcome, verdict.moves, verdict.movesSinceResume));
        Assert.Equal(_outcome == LineOutcome.SOLVED, verdict.detail == "");
    }

    [Fact]
    public void The_solvers_line_of_every_shipped_level_replays_to_its_minimum()
    {
        var folder = Path.Combine(Root(), "content", "levels");
        foreach (var path in Directory.GetFiles(folder, "*.json"))
        {
            var file = Morvane.Rules.Levels.LevelFile.Parse(File.ReadAllText(path));
            var board = Morvane.Rules.Model.Board.FromLevel(file);
            var (text, moves) = LineOfPlay.Shortest(board);
            Assert.True(LineOfPlay.TryRead(text, out var line, out var error), error);
            var verdict = LineReplay.Play(board, line, 0, 0);
            Assert.True(verdict.Solved, $"level {file.level}: {verdict.detail}");
            Assert.Equal((file.minMoves, file.minMoves), (moves, verdict.moves));
        }
    }
}
