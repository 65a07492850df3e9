using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Game.Tests.Board.Support;
using Morvane.Rules.Levels;
using Morvane.Rules.Lines;
using Morvane.Rules.Model;

namespace Morvane.Game.Tests.Board;

/// <summary>The line of play the board writes: replayed by the rules model it must give the board as it stands,
/// through undo, a refused swipe, a lift ride and a resume.</summary>
public class PlayLineTests
{
    // Floors at X 0..3, a lift at X 0 Z 1, the yellow at X 0 and a box at X 3.
    private static TestLevel Corridor() => SnapshotTests.Corridor();

    /// <summary>Each piece's square (row, column) and floor, read off the board, in board order.</summary>
    internal static string BoardPlaces() => string.Join(" ", BoardManager.AllCubes().OfType<Piece>()
        .Where(p => p.objectName != "pieceAddBox" && !p.eliminated).Select(p => $"{p.row},{p.column},{p.floor}"));

    private static string ModelPlaces(LevelFile _file)
    {
        Assert.True(LineOfPlay.TryRead(PlayLine.Text, out var line, out var error), error);
        var board = Rules.Model.Board.FromLevel(_file);
        var p = new Position(board.WithSpareBox());
        foreach (var c in line)
        {
            if (c.kind == LineCommandKind.RESUME) continue;
            int s = p.SquareAt(c.row, c.column);
            bool ok = c.kind switch
            {
                LineCommandKind.ADD_BOX => p.AddBox(s),
                LineCommandKind.REMOVE_BOX => p.RemoveBox(s),
                _ => p.Apply(new Move(s, (Step)c.kind)) >= 0,
            };
            Assert.True(ok, $"the model refuses {c} of {PlayLine.Text}");
        }
        return string.Join(" ", board.pieces.Select(x => p.Where(x.index)).Where(w => w.square >= 0)
            .Select(w => $"{p.Row(w.square)},{p.Column(w.square)},{w.floor}"));
    }

    [Theory]
    // R: a swipe down-right (a step along +X), N: up-right (along +Z), U/D: up or down a floor, Z: undo.
    [InlineData("R", 1)]
    [InlineData("RR", 2)]
    [InlineData("RRZ", 1)]
    [InlineData("RRZR", 2)]
    [InlineData("RRR", 2)]         // the third step runs into the box: refused, not written
    [InlineData("UU", 0)]          // the yellow is not on the lift: nothing rides
    [InlineData("NU", 2)]          // onto the lift, then up
    [InlineData("NUZ", 1)]
    [InlineData("NUZD", 2)]        // undone to its own floor, the lift still goes one down
    public void The_line_replays_to_the_board_as_it_stands(string _script, int _commands)
    {
        var level = Corridor();
        using var b = new BoardScene(level, 8);
        LevelManager.btnUndo = new SceneObject("btnUndo").AddComponent<Engine.Button>();
        b.Select(b.Nth<PieceYellow>(0));
        foreach (char c in _script)
        {
            if (c == 'Z') { BoardManager.UndoMap(); b.h.RunFor(0.5f); continue; }
            b.Swipe(c switch { 'R' => SwipeDirection.DownRight, 'N' => SwipeDirection.UpRight, 'U' => SwipeDirection.Up, _ => SwipeDirection.Down });
        }
        Assert.True(LineOfPlay.TryRead(PlayLine.Text, out var line, out _));
        Assert.Equal(_commands, line.Count);
        Assert.Equal(BoardPlaces(), ModelPlaces(level.file));
        Assert.Equal(PlayLine.Text, Player.GetAutoCopyLine(8));
    }

    [Fact]
    public void A_resumed_level_goes_on_with_its_stored_line_after_a_mark()
    {
        var level = Corridor();
        string snapshot, stored;
        using (var first = new BoardScene(level, 8))
        {
            first.Select(first.Nth<PieceYellow>(0));
            first.Swipe(SwipeDirection.DownRight);
            snapshot = Player.GetAutoCopyMap(8);
            stored = Player.GetAutoCopyLine(8);
        }
        Assert.NotEqual("", stored);
        using var again = new BoardScene(level.file, "Level_8", 8, snapshot, _start: false);
        Player.SetAutoCopyLine(8, stored);
        again.Start("Level_8");
        Assert.True(BoardManager.loaded);
        Assert.Equal(stored + LineOfPlay.RESUME_MARK, PlayLine.Text);
        again.Select(again.Nth<PieceYellow>(0));
        again.Swipe(SwipeDirection.DownRight);
        Assert.Equal(BoardPlaces(), ModelPlaces(level.file));

        // A retry clears the snapshot and the line with it.
        Player.SetAutoCopyMap(8, "");
        Assert.Equal("", Player.GetAutoCopyLine(8));
    }
}
