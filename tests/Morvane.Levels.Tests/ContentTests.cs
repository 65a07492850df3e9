using Morvane.Levels.Rules;

namespace Morvane.Levels.Tests;

public class ContentTests
{
    [Theory]
    [InlineData("content/levels")]
    [InlineData("content/daily")]
    public void EveryShippedBoardIsProvenAtItsRecordedMinimum(string _folder)
    {
        var log = new StringWriter();
        Assert.True(Commands.Solve(Path.Combine(Fixtures.Root(), _folder), true, log) == 0, log.ToString());
    }

    [Fact]
    public void EveryShippedBoardValidatesAndNoTwoAreAlikeAcrossLevelsAndDailyBoards()
    {
        var log = new StringWriter();
        var folders = new[] { "content/levels", "content/daily" }.Select(f => Path.Combine(Fixtures.Root(), f)).ToArray();
        Assert.True(Commands.Validate(folders, log) == 0, log.ToString());
    }

    [Fact]
    public void TheBuiltInSolvedPositionsAreThoseOfTheLevelFiles()
    {
        var root = Fixtures.Root();
        var text = File.ReadAllText(Path.Combine(root, "src/Morvane.Game/Content/BuiltInSolvedMaps.cs"));
        foreach (var file in Directory.GetFiles(Path.Combine(root, "content/levels"), "*.json"))
        {
            var level = Morvane.Game.Content.LevelFile.Parse(File.ReadAllText(file));
            Assert.Contains($"\"{level.solved}\",", text);
        }
    }

    // The three solved positions the game is known to carry: levels 1, 11 and 41 are laid out to reach them.
    [Theory]
    [InlineData(1, "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[-2,1,-6,0]purplePlayers[]")]
    [InlineData(11, "center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[-2,1,-6,0]purplePlayers[]")]
    [InlineData(41, "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[-2,1,-5,0,-2,2,-5,0,-2,1,-9,0,-2,3,-5,0]yellowPlayers[]purplePlayers[-1,1,-6,1]")]
    public void TheKnownSolvedPositionsAreTheLevelsOwn(int _level, string _solved)
    {
        var file = Morvane.Game.Content.LevelFile.Parse(File.ReadAllText(Path.Combine(Fixtures.Root(), "content/levels", $"{_level:000}.json")));
        Assert.Equal(_solved, file.solved);
        var board = Board.FromLevel(file);
        var result = Solving.Solver.Solve(board);
        Assert.Contains(result.finalKeys, k => Content.SolvedPositions.Canonical(k, board) == Content.SolvedPositions.Canonical(_solved, board));
    }

    [Fact]
    public void EntireMapTextReadsBackTheBoardItWasWrittenFrom()
    {
        var board = Fixtures.Board(
            "*y0  0   L-1:by",
            "#0   -1:b *p0",
            "0:p  1   0");
        var text = MapTexts.EntireMap(board, (2.5f, 0f, -1.25f));
        Assert.StartsWith("center[2,50,0,00,-1,25]floors[", text);
        var back = MapTexts.BoardFromEntireMap(text, board.cells);
        Assert.Equal(board.squares.Length, back.squares.Length);
        Assert.Equal(board.blocks.Length, back.blocks.Length);
        Assert.Equal(
            board.squares.Select(q => (q.type, q.row, q.column, q.floor)).OrderBy(x => x),
            back.squares.Select(q => (q.type, q.row, q.column, q.floor)).OrderBy(x => x));
        Assert.Equal(
            board.pieces.Select(p => (p.type, board.squares[p.square].row, board.squares[p.square].column, p.slot)).OrderBy(x => x),
            back.pieces.Select(p => (p.type, back.squares[p.square].row, back.squares[p.square].column, p.slot)).OrderBy(x => x));
    }

    [Theory]
    [InlineData("center[]floors[]blocks[]lifts[]")]
    [InlineData("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[1,x,0,0]yellowPlayers[]purplePlayers[]")]
    [InlineData("center[0,00,0,00,0,00]floors[0,0]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]")]
    [InlineData("center[0,00,0,00,0,00]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]")]
    public void MalformedEntireMapsAreRejectedWhole(string _text)
    {
        Assert.Throws<Morvane.Game.Content.LevelFormatException>(() => MapTexts.BoardFromEntireMap(_text, Morvane.Game.Content.CellRect.STANDARD));
    }

    [Fact]
    public void PartialMapWritesLiftsThenPiecesInBoardOrderWithTheirExits()
    {
        var board = Fixtures.Board("L0:by 2 *y2");
        var line = new[] { new Move(0, Step.LIFT_UP), new Move(0, Step.RIGHT), new Move(1, Step.RIGHT) };
        var text = Solving.Replay.SolvedMap(board, line);
        Assert.Equal("center[]floors[]blocks[]lifts[1]yellowGoals[]purpleGoals[]boxes[-4,2,-7,0]yellowPlayers[-2,3,-7,1]purplePlayers[]", text);
    }
}
