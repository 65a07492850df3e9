using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Level.Search;
using Morvane.Rules.Model;
using Morvane.Testing;

namespace Morvane.Game.Tests.LevelScreen.Support;

/// <summary>
/// Plays commands of the rules model on the real board: the piece on top of the command's square is selected and
/// the swipe of the command's step (in the first view) is sent, then frames run until the board is still. The
/// stuck check is waited for the same way: frames until it has an outcome for the position now on the board.
/// </summary>
internal static class CommandPlay
{
    public static List<Square> Squares() => BoardManager.AllCubes().OfType<Square>().Where(s => !s.IsBlock()).ToList();

    public static void Play(GameHarness _h, Move _m)
    {
        var sq = Squares()[_m.square];
        var piece = BoardManager.GetTower(sq.row, sq.column)?.LastOrDefault(p => p != null)
            ?? throw new InvalidOperationException($"nothing on square {_m.square}");
        BoardManager.SelectPiece(piece, System.Numerics.Vector3.UnitY);
        MouseManager.SendSwipe(SwipeOf(_m.action));
        Settle(_h);
    }

    public static SwipeDirection SwipeOf(Step _action) => _action switch
    {
        Step.UP => SwipeDirection.UpRight,
        Step.DOWN => SwipeDirection.DownLeft,
        Step.LEFT => SwipeDirection.UpLeft,
        Step.RIGHT => SwipeDirection.DownRight,
        Step.LIFT_UP => SwipeDirection.Up,
        _ => SwipeDirection.Down,
    };

    public static void Settle(GameHarness _h)
    {
        _h.Frame();
        for (int i = 0; i < 600; i++)
        {
            if (BoardManager.pendingAnimations <= 0 && !BoardManager.AllCubes().Any(c => Tweens.IsTweening(c.sceneObject))) return;
            _h.Frame();
        }
        throw new InvalidOperationException("the board never settled");
    }

    /// <summary>Frames until the stuck check has its outcome for the board's position (it runs on a worker).</summary>
    public static SearchOutcome StuckOutcome(GameHarness _h)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        _h.Frame();
        while (!StuckSignal.IsSettled)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the stuck check never ended");
            _h.Frame();
            Thread.Yield();
        }
        return StuckSignal.lastOutcome;
    }

    /// <summary>Commands written as square and step letter ("11R 10D 14u").</summary>
    public static List<Move> Parse(string _line) => _line.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(t => new Move(int.Parse(t[..^1]), (Step)"UDLRud".IndexOf(t[^1]))).ToList();
}
