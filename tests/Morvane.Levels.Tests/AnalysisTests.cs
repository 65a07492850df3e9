using Morvane.Game.Content;
using Morvane.Levels.Analysis;
using Morvane.Levels.Content;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;
using static Morvane.Rules.Tests.Fixtures;

namespace Morvane.Levels.Tests;

public class AnalysisTests
{
    // Each mechanism taken away in turn, on boards small enough to work out by hand.
    [Theory]
    [InlineData("lift=E", new[] { "L-1:y 0 *y0" })]                        // the only way up
    [InlineData("platform=E", new[] { "P0:y . *y0" })]                     // the gap is crossed by sliding
    [InlineData("platform=D", new[] { "P0:y 0 *y0" })]                     // stood on, never needed
    [InlineData("boxes=E", new[] { ". 0 .", "0:y 0:b *y0", ". 0 ." })]     // the box has to step aside
    [InlineData("boxes=D", new[] { "1:y 0:b *y1" })]                       // a step that never moves is part of the floor
    [InlineData("push=S+2 boxes=E", new[] { ". . *p0 .", "0:p 0:b 0 0" })] // the box could walk away itself, two moves dearer
    public void NecessityOfSmallBoards(string _expected, string[] _rows)
    {
        var board = Board(_rows);
        var min = Solver.Solve(board).minMoves;
        Assert.Equal(_expected, Necessity.Measure(board, min).ToString());
    }

    [Fact]
    public void TwoSavedMovesAreStillDecorationThreeAreNot()
    {
        Assert.True(new Need("push", 12).Decorative(10));
        Assert.False(new Need("push", 13).Decorative(10));
        Assert.False(new Need("push", -1).Decorative(10));
    }

    [Fact]
    public void AFrozenBoxCarriesWhatStandsOnItAndTrapsWhatIsUnderIt()
    {
        // Box on a lift under a yellow cube: frozen, the lift becomes a plain square one floor higher.
        var board = Board("L-1:by 0 *y1");
        var frozen = Necessity.Frozen(board, 0)!;
        var square = frozen.squares[frozen.pieces.Single().square];
        Assert.Equal((SquareType.FLOOR, 0, 0), (square.type, square.floor, frozen.pieces.Single().slot));
        Assert.Empty(frozen.lifts);
        // A yellow cube under the box could never leave.
        Assert.Null(Necessity.Frozen(Board("0:yb *y0"), 1));
    }

    // The graph answers the minimum without a mechanism by dropping its commands; the solver by refusing them.
    // Two ways to the same figure, over shipped boards that hold each mechanism.
    [Theory]
    [InlineData("content/levels/025.json")]
    [InlineData("content/levels/041.json")]
    [InlineData("content/levels/064.json")]
    [InlineData("content/levels/069.json")]
    [InlineData("content/levels/088.json")]
    [InlineData("content/levels/100.json")]
    [InlineData("content/daily/062.json")]
    public void TheGraphAndTheSolverAgreeOnEveryMinimum(string _file)
    {
        var board = ContentItem.Load(Path.Combine(Root(), _file)).BuildBoard();
        var g = StateGraph.Build(board)!;
        Assert.Equal(Solver.Solve(board).minMoves, g.Shortest().min);
        Assert.Equal(g.Shortest().min, g.DistanceToSolved()[0]);
        foreach (var (name, flag) in Necessity.Present(board).Where(m => m.flag != Forbid.REVEAL))
        {
            var r = Solver.Solve(board, 4_000_000, flag);
            Assert.True((r.solvable ? r.minMoves : -1) == g.Shortest(StateGraph.Uses(flag)).min, $"{name} of {_file}");
        }
    }

    [Fact]
    public void ADeadPositionIsOneTheSolverCannotSolveFrom()
    {
        var board = ContentItem.Load(Path.Combine(Root(), "content/daily/064.json")).BuildBoard();
        var g = StateGraph.Build(board)!;
        var dead = g.Dead();
        Assert.Contains(true, dead);
        for (int id = 0; id < g.count; id++)
            Assert.True(dead[id] == !Solver.Solve(g.PositionOf(board, id)).solvable, $"position {id}");
    }

    [Fact]
    public void RandomPlayersAreSeededAndPickAmongTheLegalCommands()
    {
        // From the start one of two commands solves; the other leads to a square with one way back.
        var g = StateGraph.Build(Board("0 0:y *y0"))!;
        var a = g.RandomSolves(4000, 7, 1, 3, 1000);
        Assert.Equal(a, g.RandomSolves(4000, 7, 1, 3, 1000));
        Assert.InRange(a[0], 1800, 2200);      // half at the first command
        Assert.InRange(a[1], 2800, 3200);      // and half of the rest two commands later
        Assert.Equal(4000, a[2]);
    }

    [Fact]
    public void ColourBlindShapesCatchBoardsThatOnlySwapYellowAndPurple()
    {
        var yellow = Board("0:y 0:b *y0", ". 0 .");
        var purple = Board("0:p 0:b *p0", ". 0 .");
        Assert.NotEqual(Lint.Shape(yellow), Lint.Shape(purple));
        Assert.Equal(Lint.Shape(yellow, true), Lint.Shape(purple, true));
        Assert.NotEqual(Lint.Shape(yellow, true), Lint.Shape(Board("0:y 0:b *y0", "0 . ."), true));
    }

    [Fact]
    public void ValidateNamesATwinAcrossFolders()
    {
        var dir = Directory.CreateTempSubdirectory("morvane-twins");
        try
        {
            foreach (var (name, board) in new[] { ("a", "0:y 0:b *y0"), ("b", "0:p 0:b *p0") })
            {
                Directory.CreateDirectory(Path.Combine(dir.FullName, name));
                var text = MapTexts.EntireMap(Board(board, ". 0 ."), (0f, 0f, 0f));
                File.WriteAllText(Path.Combine(dir.FullName, name, "001.json"), ContentItem.DailyJson(text, "", 1, 20, 10, 3));
            }
            var log = new StringWriter();
            Assert.Equal(1, Commands.Validate(new[] { Path.Combine(dir.FullName, "a"), Path.Combine(dir.FullName, "b") }, log));
            Assert.Contains("the same board as a/001.json with yellow and purple swapped", log.ToString());
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData("0:p 0:b 0 *p0 .", ". 0 . . .", "a purple cube never pushes")]   // it walks round the box
    [InlineData("P0:y 0 *y0", null, "a platform never slides")]
    [InlineData("0:y L0 0 *y0", null, "a lift is never ridden")]
    public void TheGeneratorCountsAMechanismOnlyWhenItIsUsed(string _row0, string? _row1, string _reason)
    {
        var board = Board(_row1 == null ? new[] { _row0 } : new[] { _row0, _row1 });
        var r = Solver.Solve(board);
        Assert.True(r.solvable);
        Assert.Equal(_reason, Generation.Generator.Idle(board, r));
    }

    [Fact]
    public void BuildRefusesALevelWhoseRoundsMechanismIsDecorative()
    {
        var dir = Directory.CreateTempSubdirectory("morvane-build");
        try
        {
            var design = Path.Combine(dir.FullName, "d.txt");
            // Round 3 is the purple cube's: a board it can finish without pushing is refused; round 4 takes it.
            File.WriteAllText(design, "== 022\nat 19 26\ngrid:\n0:p 0:b 0 *p0 .\n.   0   . .   .\n\n== 032\nat 19 26\ngrid:\n0:p 0:b 0 *p0 .\n.   0   . .   .\n");
            var log = new StringWriter();
            Assert.Equal(1, Commands.Build(new[] { design, "--levels", dir.FullName, "--daily", dir.FullName }, log));
            Assert.Contains("022: FAIL push is decorative", log.ToString());
            Assert.False(File.Exists(Path.Combine(dir.FullName, "022.json")));
            Assert.True(File.Exists(Path.Combine(dir.FullName, "032.json")));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void ValidateRefusesARoundWhoseMechanismIsDecorativeAndCountsTheRest()
    {
        var dir = Directory.CreateTempSubdirectory("morvane-necessity");
        try
        {
            // The purple cube can walk round its box: decorative. Level 22 is in the purple cube's round, level
            // 32 is not, so only the first is refused; seven such levels are more than the few lures allowed.
            void Write(int _level, string _top)
            {
                var d = new Design.Design { id = $"{_level:000}", row0 = 19, column0 = 26,
                    grid = new List<string[]> { _top.Split(' '), ". 0 . . . .".Split(' ') } };
                var file = d.ToLevel(_level);
                var board = Morvane.Rules.Model.Board.FromLevel(file);
                var r = Solver.Solve(board);
                file.minMoves = r.minMoves;
                file.solved = Replay.SolvedMap(board, r.solution);
                File.WriteAllText(Path.Combine(dir.FullName, $"{_level:000}.json"), file.ToJson() + "\n");
            }
            var rows = new[] { "0:p 0:b 0 *p0 . .", "0:p 0:b 0 0 *p0 .", "0:p 0:b 0 0 0 *p0", "0 0:p 0:b 0 *p0 .", "0 0:p 0:b 0 0 *p0", "0 0 0:p 0:b 0 *p0", "0:p 0:b 0 *p0 0 ." };
            var levels = new[] { 22, 32, 33, 34, 35, 36, 37 };
            for (int i = 0; i < levels.Length; i++) Write(levels[i], rows[i]);
            var log = new StringWriter();
            Assert.Equal(1, Commands.Validate(dir.FullName, log));
            var text = log.ToString();
            Assert.Contains("022.json: the round's push is decorative", text);
            Assert.DoesNotContain("032.json: the round's", text);
            Assert.Contains("levels: 7 with a decorative mechanism, at most 5", text);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void RepairAddsOnePurpleCubeAndItsGoalOnEmptyPlainSquaresOnly()
    {
        var grid = new List<string[]> { "0 P0:y . *y0".Split(' '), "L-1 0:b 1 g0".Split(' ') };
        for (int seed = 0; seed < 20; seed++)
        {
            var g = Generation.Repair.AddPurple(grid, new Random(seed));
            var changed = g.SelectMany((r, i) => r.Select((t, j) => (t, was: grid[i][j]))).Where(x => x.t != x.was).ToList();
            Assert.Equal(2, changed.Count);
            Assert.Single(changed, x => x.t == x.was + ":p");
            Assert.Single(changed, x => x.t == "*p" + x.was);
            Assert.All(changed, x => Assert.True(x.was is "0" or "1", x.was));
        }
    }
}
