using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Game.Tests.LevelScreen.Support;
using Morvane.Rules.Levels;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;
using ToolBoard = Morvane.Rules.Model.Board;

namespace Morvane.Game.Tests.Board;

/// <summary>
/// Every shipped level with platforms, played along the level tool's shortest line: after each counted move an
/// undo must bring back the position before it (platforms where they stood then) and the line must go on from
/// there, and leaving and reopening the level must resume the position with the attempt's moves.
/// </summary>
public sealed class PlatformSnapshotTests
{
    public static TheoryData<int> PlatformLevels()
    {
        var data = new TheoryData<int>();
        foreach (var n in LevelLibrary.Numbers())
            if (LevelLibrary.Get(n)!.squares.Exists(s => s.kind == SquareKind.PLATFORM)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlatformLevels))]
    public void Undo_and_resume_keep_the_platforms_at_every_position_of_the_shortest_line(int _level)
    {
        var file = LevelLibrary.Get(_level)!;
        var solved = Solver.Solve(ToolBoard.FromLevel(file));
        Assert.True(solved.solvable, $"level {_level} has no solution");
        var line = solved.solution;
        using var play = new LevelPlay(file, _level, _settle: 0.3f);

        var before = Cells();
        int afterLast = 0, counted = 0;
        for (int i = 0; i < line.Count; i++)
        {
            int moves = MovesManager.attemptMoves;
            Command(play, line[i]);
            if (MovesManager.attemptMoves == moves) continue;
            counted++;
            if (LevelManager.finishState != LevelFinishStateTypes.NONE) break;
            var after = Cells();

            // One step back: the position the last counted move started from, platforms and all. An undo takes
            // back the position, not the moves made.
            int made = MovesManager.attemptMoves;
            BoardManager.UndoMap();
            Settle(play);
            Assert.True(before.SequenceEqual(Cells()), $"level {_level}, undo of move {counted}: {Differences(before, Cells())}");
            Assert.Equal(made, MovesManager.attemptMoves);
            for (int j = afterLast; j <= i; j++) Command(play, line[j]);
            Assert.True(after.SequenceEqual(Cells()), $"level {_level}, move {counted} again after its undo: {Differences(after, Cells())}");

            // Leave and come back: the same position, and the attempt's count goes on.
            int loads = SceneLoader.loadCount;
            made = MovesManager.attemptMoves;
            play.h.LoadScene(LevelManager.LevelScene(_level));
            play.h.RunUntil(() => LevelManager.state == LevelStateTypes.PLAYING && BoardManager.squares.Count > 0, 5, "the resumed level");
            Settle(play);
            Assert.True(after.SequenceEqual(Cells()), $"level {_level}, resumed after move {counted}: {Differences(after, Cells())}");
            Assert.Equal(loads + 1, SceneLoader.loadCount);
            Assert.Equal(made, MovesManager.attemptMoves);
            Assert.Equal(made, MovesManager.currMoves);
            Assert.Contains("Moves\u00A0" + made, play.Screen("txtMoves").GetChildByName("txt_en")!.GetComponent<Text>()!.text);

            before = after;
            afterLast = i + 1;
        }
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        Assert.False(play.h.log.Contains("hangs over"), "a snapshot left a piece hanging");
    }

    // ---- playing a command of the line ----

    private static void Command(LevelPlay _play, Move _m)
    {
        var squares = BoardManager.AllCubes().OfType<Square>().Where(s => !s.IsBlock()).ToList();
        var sq = squares[_m.square];
        var piece = BoardManager.GetTower(sq.row, sq.column)?.LastOrDefault(p => p != null)
            ?? throw new InvalidOperationException($"nothing on square {_m.square}");
        if (BoardManager.currPiece != piece) BoardManager.SelectPiece(piece, Vector3.UnitY);
        MouseManager.SendSwipe(_m.action switch
        {
            Step.UP => SwipeDirection.UpRight,
            Step.DOWN => SwipeDirection.DownLeft,
            Step.LEFT => SwipeDirection.UpLeft,
            Step.RIGHT => SwipeDirection.DownRight,
            Step.LIFT_UP => SwipeDirection.Up,
            _ => SwipeDirection.Down,
        });
        Settle(_play);
    }

    private static void Settle(LevelPlay _play)
    {
        _play.h.Frame();
        _play.h.RunUntil(() => BoardManager.pendingAnimations <= 0 &&
                               !BoardManager.AllCubes().Any(c => Tweens.IsTweening(c.sceneObject)), 20, "the board to settle");
    }

    /// <summary>Every cube in board order: its cell and floor (a gone piece only as gone), and for a square where it
    /// is drawn, so a platform shown off its cell counts as a difference.</summary>
    private static List<string> Cells()
    {
        var list = new List<string>();
        foreach (var tile in BoardManager.AllCubes())
        {
            if (BoardManager.IsParkedAddBox(tile)) continue;
            // Piece names carry a number of their own, new in each scene: the kind and the board order say which.
            string kind = tile.objectName.Split('_')[0];
            if (tile is Piece { eliminated: true }) { list.Add(kind + " gone"); continue; }
            var at = tile.sceneObject.localPosition;
            list.Add($"{kind} {tile.row},{tile.column},{tile.floor} at {MathF.Round(at.X, 2)},{MathF.Round(at.Y, 2)},{MathF.Round(at.Z, 2)}");
        }
        return list;
    }

    private static string Differences(List<string> _want, List<string> _got) =>
        string.Join("; ", _want.Zip(_got).Where(p => p.First != p.Second).Select(p => $"{p.First} → {p.Second}"));
}
