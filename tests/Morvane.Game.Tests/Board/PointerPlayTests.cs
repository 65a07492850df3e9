/*
 * Plays through the pointer path in the real level scene: LevelPlay loads a small cross of floor,
 * a tap selects the yellow and a drag moves it, and the outcome is read from BoardManager and
 * MovesManager.
 */
using System.Numerics;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Tests.Board.Support;
using Morvane.Game.Tests.LevelScreen.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Board;

/// <summary>The board in the real level scene, played with the pointer only: a tap selects, a drag moves.</summary>
public class PointerPlayTests
{
    [Theory]
    [InlineData(120, 120, 0, 1)]
    [InlineData(-120, 120, -1, 0)]
    [InlineData(120, -120, 1, 0)]
    [InlineData(-120, -120, 0, -1)]
    public void A_tapped_piece_follows_a_diagonal_drag_in_the_first_view(float _dx, float _dy, int _x, int _z)
    {
        // Floor lies under the start cell and its four neighbours, so each drag has a square to
        // land on: (120, 120) takes the yellow from (0, 1, 0) to (0, 1, 1).
        var level = new TestLevel().Cells(CellRect.STANDARD)
            .Floor(0, 0, 0).Floor(0, 0, 1).Floor(0, 0, -1).Floor(1, 0, 0).Floor(-1, 0, 0)
            .Yellow(0, 1, 0);
        level.file.center = new[] { 0.5f, 0f, 0.5f };
        using var play = new LevelPlay(level.file, 14);
        var yellow = play.Piece("pieceYellow");
        play.Tap(yellow);
        Assert.Same(yellow, BoardManager.currPiece);
        play.Drag(new Vector2(_dx, _dy));
        Assert.Equal((_x, 1, _z), BoardScene.Cell(yellow));
        Assert.Equal(1, MovesManager.currMoves);
    }
}
