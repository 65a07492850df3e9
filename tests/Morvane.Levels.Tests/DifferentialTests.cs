/*
 * Play holds the shared work: it builds a scene and a Position from the same LevelFile, sends each
 * command to both, lets the scene settle and compares them. The theories feed it small fixtures,
 * shipped levels with random commands, or the solver's solution as a fixed line. Squares and
 * pieces are paired by list index, so the order of BoardManager.AllCubes has to match the order of
 * the model's arrays.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Rules.Model;
using Morvane.Testing;
using Morvane.Rules.Levels;

namespace Morvane.Levels.Tests;

/// <summary>
/// Random play on the real board (through the harness, every animation run out) against the level tool's model,
/// comparing every piece, lift and platform and every hidden square after each command.
/// </summary>
public class DifferentialTests
{
    public static IEnumerable<object[]> Fixtures()
    {
        yield return new object[] { "pushes", new[] { "0:p 0:b 0:bb 0 -1:b", "0   0:b 0    *p0 0", "0:y -1:b 1  0:b *y0" } };
        yield return new object[] { "lifts", new[] { "L0:y 0:b 1 L1", "0:bb L-1:b 0 0:y", "*y1 0 0:b 1" } };
        yield return new object[] { "green", new[] { "g0:g h0 h1 .", "h0 g0:b g0 *g0", "0:y h0 g-1 *y0", ". 0:p 0 *p0" } };
        yield return new object[] { "platforms", new[] { ". . 0 .", "P0:y . P1:by .", "0:b . . *y0", ". 0 0:p *p0" } };
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void RandomPlayOnFixturesMatchesTheModel(string _name, string[] _rows)
    {
        // Some rows are padded with extra spaces to line up; empty entries are dropped so that the
        // padding does not become squares.
        var d = new Design.Design { id = _name, row0 = 20, column0 = 26, grid = _rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList() };
        var file = d.ToLevel(7);
        // Each seed gets a fresh harness and board, so a failure can be repeated from its seed
        // alone.
        for (int seed = 1; seed <= 3; seed++) Play(file, 7, seed, 250);
    }

    [ShippedLevelTheory]
    [MemberData(nameof(Levels))]
    public void RandomPlayOnShippedLevelsMatchesTheModel(int _level)
    {
        var file = LevelFile.Parse(File.ReadAllText(ShippedLevelTheoryAttribute.PathOf(_level)));
        // The level number is also the seed, which gives each level its own repeatable run of
        // commands.
        Play(file, _level, _level, 300);
    }

    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, 100).Select(n => new object[] { n });

    [ShippedLevelTheory]
    [MemberData(nameof(Levels))]
    public void TheProvenSolutionFinishesTheRealLevelInItsMinimum(int _level)
    {
        var file = LevelFile.Parse(File.ReadAllText(ShippedLevelTheoryAttribute.PathOf(_level)));
        var result = Morvane.Rules.Solving.Solver.Solve(Board.FromLevel(file));
        Assert.True(result.solvable);
        // The seed and the command count are zero because a given line replaces both.
        var (finish, counted) = Play(file, _level, 0, 0, result.solution);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, finish);
        Assert.Equal(file.minMoves, counted);
    }

    /// <summary>
    /// Plays _line if there is one, otherwise up to _commands random commands, and stops early once
    /// the model is solved. Returns the finish state and move count of the real board, not those of
    /// the model.
    /// </summary>
    private static (LevelFinishStateTypes finish, int moves) Play(LevelFile _file, int _level, int _seed, int _commands, IReadOnlyList<Move>? _line = null)
    {
        using var h = new GameHarness();
        CubeTemplates.RegisterAll();
        Player.currLevel = _level;
        SceneCatalog.Register("Level_" + _level, () =>
        {
            SoundManager.Create();
            BoardBuilder.Build(_file);
            var level = LevelScreenParts.Build();
            level.AddComponent<LevelManager>();
            level.AddComponent<MovesManager>();
        });
        h.LoadScene("Level_" + _level);
        h.Frame();
        h.Frame();
        Settle(h);

        var board = Board.FromLevel(_file);
        var model = new Position(board);
        var cubes = BoardManager.AllCubes();
        // Blocks, and the pieceAddBox piece below, are left out because the model's arrays do not
        // count them; kept in, they would shift the indexes by which the two sides are paired.
        var squares = cubes.OfType<Square>().Where(s => !s.IsBlock()).ToList();
        var pieces = cubes.OfType<Piece>().Where(p => p.objectName != "pieceAddBox").ToList();
        Assert.Equal(board.squares.Length, squares.Count);
        Assert.Equal(board.pieces.Length, pieces.Count);
        Compare(model, squares, pieces, "start");

        var rng = new Random(_seed);
        // Counting starts from the board's own counter, so later checks compare what the commands
        // added.
        int moves = MovesManager.currMoves;
        int count = _line?.Count ?? _commands;
        for (int i = 0; i < count && !model.Solved; i++)
        {
            var legal = _line == null ? model.LegalMoves().ToList() : new();
            Move m;
            // About four random commands in five are drawn from the legal ones. The rest may be
            // illegal, so that commands the rules refuse are compared too.
            if (_line != null) m = _line[i];
            else if (legal.Count > 0 && rng.NextDouble() < 0.8) m = legal[rng.Next(legal.Count)].move;
            else
            {
                // Only squares that carry a piece qualify, because the top piece of the chosen
                // square is looked up next.
                var tops = Enumerable.Range(0, board.squares.Length).Where(s => model.len[s] > 0).ToList();
                m = new Move(tops[rng.Next(tops.Count)], (Step)rng.Next(6));
            }
            // Must be read before Apply: the move can change which piece is on top of that square.
            var piece = pieces[model.Top(m.square)];
            int cost = model.Apply(m);
            BoardManager.SelectPiece(piece, Vector3.UnitY);
            // The four walking steps are diagonal swipes on screen, and straight up or down is
            // left for the lifts. The last arm takes the one step not named above.
            MouseManager.SendSwipe(m.action switch
            {
                Step.UP => SwipeDirection.UpRight,
                Step.DOWN => SwipeDirection.DownLeft,
                Step.LEFT => SwipeDirection.UpLeft,
                Step.RIGHT => SwipeDirection.DownRight,
                Step.LIFT_UP => SwipeDirection.Up,
                _ => SwipeDirection.Down,
            });
            Settle(h);
            string what = $"command {i} ({m.action} from square {m.square}, model cost {cost})";
            Compare(model, squares, pieces, what);
            // A negative cost adds nothing to the count, so the board's counter has to stand still
            // for such a command as well.
            moves += Math.Max(0, cost);
            Assert.True(moves == MovesManager.currMoves, $"{what}: the board counted {MovesManager.currMoves}, the model {moves}");
        }
        // Guards against a run that passes because hardly anything moved. A short solution is
        // still accepted, since it ends solved.
        Assert.True(moves >= 20 || model.Solved, $"only {moves} counted moves were played");
        // The level needs time after the last move to finish before its finish state is read.
        if (model.Solved) h.RunFor(2.5f);
        return (LevelManager.finishState, MovesManager.currMoves);
    }

    /// <summary>Runs frames until nothing on the board moves any more.</summary>
    private static void Settle(GameHarness _h)
    {
        // A frame runs before the first check so that a swipe just sent can start its animations;
        // otherwise the board could look settled too early.
        _h.Frame();
        for (int i = 0; i < 600; i++)
        {
            // Both signs have to be quiet: the board's own count of pending animations and any
            // tween still running on a cube.
            if (BoardManager.pendingAnimations <= 0 && !BoardManager.AllCubes().Any(c => Tweens.IsTweening(c.sceneObject))) return;
            _h.Frame();
        }
        // The limit of 600 frames turns an animation that never ends into a failure instead of a
        // hang.
        throw new InvalidOperationException("the board never settled");
    }

    private static void Compare(Position _m, List<Square> _squares, List<Piece> _pieces, string _what)
    {
        var b = _m.board;
        for (int s = 0; s < b.squares.Length; s++)
        {
            var real = _squares[s];
            Assert.True(_m.Row(s) == real.row && _m.Column(s) == real.column && _m.floor[s] == real.floor,
                $"{_what}: square {s} at {real.row},{real.column},{real.floor}, model {_m.Row(s)},{_m.Column(s)},{_m.floor[s]}");
            // The scene shows a hidden square by scaling it to zero, so the scale is read in place
            // of a flag.
            bool hidden = real.sceneObject.localScale == Vector3.Zero;
            Assert.True(_m.hidden[s] == hidden, $"{_what}: square {s} hidden {hidden}, model {_m.hidden[s]}");
        }
        for (int p = 0; p < b.pieces.Length; p++)
        {
            var real = _pieces[p];
            var (sq, f) = _m.Where(p);
            // A negative square means the piece has left the board in the model. It has no place
            // to compare, so only its elimination is checked.
            if (sq < 0)
            {
                Assert.True(real.eliminated, $"{_what}: piece {p} should have left the board");
                continue;
            }
            Assert.False(real.eliminated, $"{_what}: piece {p} left the board, the model keeps it");
            Assert.True(real.row == _m.Row(sq) && real.column == _m.Column(sq) && real.floor == f,
                $"{_what}: piece {p} ({b.pieces[p].type}) at {real.row},{real.column},{real.floor}, model {_m.Row(sq)},{_m.Column(sq)},{f}");
            var tower = BoardManager.GetTower(real.row, real.column)!;
            // The lowest piece stands one floor above its square and has index 0. For example, a
            // piece on floor 2 over a square on floor 0 has index 2 - 0 - 1 = 1.
            int index = f - _m.floor[sq] - 1;
            Assert.True(index < tower.Count && tower[index] == real, $"{_what}: piece {p} not at index {index} of its tower");
        }
    }
}
