using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Game.Tests.LevelScreen.Support;

namespace Morvane.Game.Tests.LevelScreen;

/// <summary>The curtain's moves against par and best, and the record the profile keeps from a completion.</summary>
public sealed class RecordTests
{
    private static readonly Vector2 DOWN_RIGHT = new(100, -100);
    private const string ONE_STEP_LEFT = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,0]purplePlayers[]";

    private static string Curtain(string _path) =>
        BackgroundManager.curtainCompleteLevel!.Find(_path)!.GetComponent<Text>()!.text;

    private static bool NewRecordShown() =>
        BackgroundManager.curtainCompleteLevel!.GetChildByName(CurtainNames.TXT_NEW_RECORD)!.localScale.X == 1;

    // The record before the attempt (moves 0: none), whether the level resumes one step from the goal (with no
    // moves stored beside its snapshot, as an older save has it, or with the one move made), and what the curtain
    // and the profile show after it (the level's par is 2; the full attempt takes 2 moves).
    [Theory]
    [InlineData(5, 30, true, "Moves\u00A02 · par\u00A02 · best\u00A05", "Movimientos\u00A02 · mínimo\u00A02 · mejor\u00A05", true, 2, 1)]
    [InlineData(0, 0, false, "Moves\u00A02 · par\u00A02", "Movimientos\u00A02 · mínimo\u00A02", false, 2)]
    [InlineData(5, 30, false, "Moves\u00A02 · par\u00A02 · best\u00A05", "Movimientos\u00A02 · mínimo\u00A02 · mejor\u00A05", true, 2)]
    [InlineData(2, 0, false, "Moves\u00A02 · par\u00A02 · best\u00A02", "Movimientos\u00A02 · mínimo\u00A02 · mejor\u00A02", false, 2)]
    [InlineData(5, 30, true, "Moves\u00A01 · par\u00A02 · best\u00A05", "Movimientos\u00A01 · mínimo\u00A02 · mejor\u00A05", false, 5)]
    public void The_curtain_sets_the_attempt_against_par_and_best_and_names_a_beaten_record(int _moves, int _seconds,
        bool _resumed, string _en, string _es, bool _beaten, int _kept, int _storedMoves = 0)
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel(), 7, 40, _resumed ? ONE_STEP_LEFT : null, _beforeLoad: _ =>
        {
            if (_moves > 0) Player.SetRecord(7, 0, new LevelRecord(_moves, _seconds));
            Player.SetAutoCopyMoves(7, _storedMoves);
        });
        play.Tap(play.Piece("pieceYellow"));
        play.Drag(DOWN_RIGHT);
        if (!_resumed) play.Drag(DOWN_RIGHT, 1.5f);
        else play.h.RunFor(1.1f);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        play.h.RunFor(3f);

        Assert.Equal(_en, Curtain(CurtainNames.TXT_RECORD + "/txt_en"));
        Assert.Equal(_es, Curtain(CurtainNames.TXT_RECORD + "/txt_es"));
        Assert.Equal(_beaten, NewRecordShown());
        Assert.Equal(_kept, Player.GetRecord(7, 0).moves);
        // The record is in the save file already, with the completion that cleared the snapshot.
        var saved = SaveFile.Decode(play.h.files.ReadAllBytes(Player.SaveFilePath)!, out _)!;
        Assert.Equal(_kept, int.Parse(saved.records.Split(',')[6].Split(':')[0]));
    }

    [Fact]
    public void A_daily_board_keeps_its_record_by_its_board_id_against_the_par_the_server_names()
    {
        const string MAP = "center[2,00,0,00,1,00]floors[0,0,0,1,0,0,2,0,0,3,0,0]blocks[]lifts[]yellowGoals[3,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]";
        using var play = LevelPlay.Daily(MAP, _minMoves: 4);
        // A record of this board (9853) from earlier today, and one of another day's board that must stay apart.
        Player.SetRecord(-34, 9853, new LevelRecord(6, 50));
        Player.SetRecord(-33, 9852, new LevelRecord(3, 10));
        play.h.PressKey(KeyCode.Tab);
        foreach (var key in new[] { KeyCode.D, KeyCode.D, KeyCode.D, KeyCode.W })
        {
            play.h.PressKey(key);
            play.h.RunFor(0.4f);
        }
        play.h.RunFor(3.5f);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        Assert.Equal("Moves\u00A04 · par\u00A04 · best\u00A06", Curtain(CurtainNames.TXT_RECORD + "/txt_en"));
        Assert.True(NewRecordShown());
        Assert.Equal(4, Player.GetRecord(-20, 9853).moves);
        Assert.Equal(new LevelRecord(3, 10), Player.GetRecord(-20, 9852));
    }

    [Fact]
    public void A_completion_the_server_never_accepts_keeps_no_record()
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel(), 7);
        play.h.http.Answer("complete_level.php", "{\"response\":\"KO\"}");
        play.Tap(play.Piece("pieceYellow"));
        play.Drag(DOWN_RIGHT);
        play.Drag(DOWN_RIGHT, 1.5f);
        play.h.RunFor(4f);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        Assert.False(Player.GetRecord(7, 0).IsSet);
    }
}
