using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Board;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Game.Tests.Board.Support;
using Morvane.Rules.Levels;
using Morvane.Rules.Lines;

namespace Morvane.Game.Tests.Board;

/// <summary>A save from before lines of play were kept: its snapshot resumes with a line the server can replay
/// from the level's start, or, when no moves reach it, the level starts afresh.</summary>
public class OldSaveResumeTests
{
    // Two rows of floor; the yellow's goal ends the near row, a box stands at the end of the far one.
    private static TestLevel Rows() => new TestLevel()
        .FloorRow(0, 2, 0, 0).Square(SquareKind.GOAL_YELLOW, 3, 0, 0)
        .FloorRow(0, 3, 0, 1)
        .Yellow(0, 1, 0).Box(3, 1, 1);

    private static string Places() => PlayLineTests.BoardPlaces();

    /// <summary>Writes the profile with the snapshot in an older file format and reads it back, as after an upgrade.</summary>
    private static void LoadOldSave(int _format, string _snapshot, int _moves)
    {
        Player.Init();
        Player.SetAutoCopyMap(8, _snapshot);
        Player.SetAutoCopyMoves(8, _moves);
        Services.files.WriteAllBytesDurably(Player.SaveFilePath, SaveFile.Encode(Player.ToPlayerData(), _format));
        Player.Init();
        Player.LoadData();
        Player.currLevel = 8;
        Assert.Equal(_snapshot, Player.GetAutoCopyMap(8));
        Assert.Equal("", Player.GetAutoCopyLine(8));
    }

    [Fact]
    public void A_mid_level_snapshot_from_a_format_3_save_finishes_with_a_line_that_replays_to_solved()
    {
        var level = Rows();
        string snapshot, places;
        int moves;
        using (var first = new BoardScene(level, 8))
        {
            first.Select(first.Nth<PieceYellow>(0));
            foreach (var d in new[] { SwipeDirection.DownRight, SwipeDirection.UpRight, SwipeDirection.DownRight })
                first.Swipe(d);
            snapshot = Player.GetAutoCopyMap(8);
            moves = Player.GetAutoCopyMoves(8);
            places = Places();
        }
        Assert.Equal(3, moves);

        using var again = new BoardScene(level.file, "Level_8", 8, null, _start: false);
        LoadOldSave(3, snapshot, moves);
        again.Start("Level_8");
        Assert.True(BoardManager.loaded);
        Assert.Equal(places, Places());
        Assert.Equal(3, MovesManager.attemptMoves);

        again.Select(again.Nth<PieceYellow>(0));
        again.Swipe(SwipeDirection.DownLeft);
        again.Swipe(SwipeDirection.DownRight);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);

        Assert.True(LineOfPlay.TryRead(PlayLine.Text, out var line, out var error), error);
        var verdict = LineReplay.Play(Rules.Model.Board.FromLevel(level.file), line, 0, 0);
        Assert.True(verdict.outcome == LineOutcome.SOLVED, $"{PlayLine.Text}: {verdict}");
        Assert.Equal(5, verdict.moves);
    }

    [Theory]
    // A box the add-cube booster dropped: no moves bring a third cube onto the board.
    [InlineData(2, "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[3,1,1,0,1,1,0,0]yellowPlayers[0,1,0,0]purplePlayers[]")]
    [InlineData(1, "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[3,1,1,0,0,2,0,0]yellowPlayers[0,1,0,0]purplePlayers[]")]
    public void A_snapshot_no_moves_reach_starts_the_level_afresh(int _format, string _snapshot)
    {
        var level = Rows();
        string start, startPlaces;
        using (var fresh = new BoardScene(level, 8))
        {
            start = Player.GetAutoCopyMap(8);
            startPlaces = Places();
        }

        using var again = new BoardScene(level.file, "Level_8", 8, null, _start: false);
        LoadOldSave(_format, _snapshot, 6);
        again.Start("Level_8");

        Assert.False(BoardManager.loaded);
        Assert.Equal(startPlaces, Places());
        Assert.Equal(start, BoardManager.autoCopyMap);
        Assert.Equal(start, Player.GetAutoCopyMap(8));
        Assert.Equal((0, 0), (MovesManager.currMoves, MovesManager.attemptMoves));
        Assert.Equal("", PlayLine.Text);
        Assert.Empty(again.h.http.RequestsTo("use_booster.php"));
        Assert.Single(again.h.log.Lines, l => l.line.Contains("cannot be reached"));
    }
}
