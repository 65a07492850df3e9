/*
 * Checks the boards stored under content against the solver, the validator, the file writer and
 * the solved positions built into the game. The tests read the repository's own files through
 * Fixtures.Root, so an edit to a level can fail here without any code change. Where a command is
 * run, its log goes to a string writer and explains a failure.
 */
using Morvane.Rules.Tests;
using Morvane.Rules.Model;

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
        // Both folders go into one call so that a level can be compared with a daily board; two
        // calls would miss twins across the folders.
        var folders = new[] { "content/levels", "content/daily" }.Select(f => Path.Combine(Fixtures.Root(), f)).ToArray();
        Assert.True(Commands.Validate(folders, log) == 0, log.ToString());
    }

    // The level tool writes the files back through the same writer the game reads them with: a change to either
    // that would rewrite every file on the next run shows here first.
    [Fact]
    public void EveryShippedLevelFileIsWrittenBackAsItIsStored()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Fixtures.Root(), "content/levels"), "*.json"))
        {
            var text = File.ReadAllText(file);
            // ToJson ends without a line break while the stored files end with one, so it is added
            // before the exact comparison.
            Assert.Equal(text, Morvane.Rules.Levels.LevelFile.Parse(text).ToJson() + "\n");
        }
    }

    [Fact]
    public void TheBuiltInSolvedPositionsAreThoseOfTheLevelFiles()
    {
        var root = Fixtures.Root();
        // The source is searched as plain text for the quoted position followed by a comma, so its
        // formatting matters too. The search proves that a position is present, not where it
        // stands in the list.
        var text = File.ReadAllText(Path.Combine(root, "src/Morvane.Game/Content/BuiltInSolvedMaps.cs"));
        foreach (var file in Directory.GetFiles(Path.Combine(root, "content/levels"), "*.json"))
        {
            var level = Morvane.Rules.Levels.LevelFile.Parse(File.ReadAllText(file));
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
        var file = Morvane.Rules.Levels.LevelFile.Parse(File.ReadAllText(Path.Combine(Fixtures.Root(), "content/levels", $"{_level:000}.json")));
        Assert.Equal(_solved, file.solved);
        var board = Board.FromLevel(file);
        var result = Morvane.Rules.Solving.Solver.Solve(board);
        // The solver can return several final positions and the file records one, so a single
        // match is enough. Both sides go through Canonical first, so they need not be written
        // identically.
        Assert.Contains(result.finalKeys, k => Content.SolvedPositions.Canonical(k, board) == Content.SolvedPositions.Canonical(_solved, board));
    }

    [Theory]
    [InlineData("content/levels/012.json")]
    [InlineData("content/levels/100.json")]
    [InlineData("content/daily/001.json")]
    public void Solve_with_line_ends_with_the_boards_line_of_play_which_replays_to_its_minimum(string _file)
    {
        var path = Path.Combine(Fixtures.Root(), _file);
        var log = new StringWriter();
        Assert.Equal(0, Commands.Solve(path, false, log, _line: true));
        // The line of play has to be the last thing printed. Without the trim, the closing line
        // break would leave an empty last entry.
        var last = log.ToString().TrimEnd('\n').Split('\n')[^1];
        Assert.True(Morvane.Rules.Lines.LineOfPlay.TryRead(last, out var line, out var error), error);
        var item = Content.ContentItem.Load(path);
        // The printed text is read back and replayed on a newly built board, so this covers the
        // writing and reading of the line as well as the solution.
        var verdict = Morvane.Rules.Lines.LineReplay.Play(item.BuildBoard(), line, 0, 0);
        Assert.True(verdict.Solved, verdict.detail);
        Assert.Equal(item.recordedMin, verdict.moves);
    }

    [Fact]
    public void Solve_with_line_takes_one_board_file()
    {
        var log = new StringWriter();
        // A folder is refused with 2, the same code that an unreadable command line gives.
        Assert.Equal(2, Commands.Solve(Path.Combine(Fixtures.Root(), "content/levels"), false, log, _line: true));
        Assert.Contains("--line takes one board file", log.ToString());
    }
}
