/*
 * Plays a two-move level with taps and swipes against a fake server, and checks what the screen
 * and the profile show before and after the server's answer. The board, the moves, the curtain and
 * the player's coins are read from static managers, so each test reads them while its own
 * LevelPlay is alive. TwoStepLevel and the visibility helper also support the checks: the level's
 * goal lies at x 2 and its cube starts at x 0.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Game.Tests.LevelScreen.Support;
using Morvane.Testing;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.LevelScreen;

public sealed class LevelPlayTests
{
    /// <summary>A yellow cube two cells left of its goal: two down-right swipes solve it.</summary>
    internal static LevelFile TwoStepLevel() => new()
    {
        center = new[] { 1.5f, 0f, 0.5f },
        minMoves = 2,
        squares =
        {
            new SquareEntry { kind = SquareKind.FLOOR, x = 0, f = 0, z = 0 },
            new SquareEntry { kind = SquareKind.FLOOR, x = 1, f = 0, z = 0 },
            new SquareEntry { kind = SquareKind.GOAL_YELLOW, x = 2, f = 0, z = 0 },
            new SquareEntry { kind = SquareKind.FLOOR, x = 0, f = 0, z = 1 },
        },
        pieces = { new PieceEntry { kind = PieceKind.YELLOW, x = 0, f = 1, z = 0 } },
    };

    private static readonly Vector2 DOWN_RIGHT = new(100, -100);

    /// <summary>
    /// The curtain rests at BackgroundManager.OFF_SCREEN while hidden and at 0 when fully in.
    /// </summary>
    private static float CurtainX() => BackgroundManager.curtainCompleteLevel!.rect!.anchoredPosition.X;

    /// <summary>
    /// A reward of 1 covers the singular coin word. The last value says whether the curtain's
    /// message shows, which it does for levels 7 and 59 but not for 38.
    /// </summary>
    [Theory]
    [InlineData(7, 25, true)]
    [InlineData(38, 25, false)]
    [InlineData(59, 1, true)]
    public void A_level_played_with_swipes_completes_and_the_curtain_follows_the_servers_answer(int _level, int _reward, bool _message)
    {
        using var play = new LevelPlay(TwoStepLevel(), _level, 40, null, _reward);
        var h = play.h;
        // Holds the server's answer back until SetResult, so the finished but unanswered level can
        // be observed.
        var gate = new TaskCompletionSource<HttpResult>();
        h.http.AnswerAsync("complete_level.php", _ => gate.Task);

        play.Tap(play.Piece("pieceYellow"));
        Assert.NotNull(BoardManager.currPiece);
        play.Drag(DOWN_RIGHT);
        Assert.Equal(1, MovesManager.currMoves);
        Assert.Equal("Moves\u00A01 · par\u00A02", play.Under("txtMoves", "txt_en").GetComponent<Text>()!.text);
        play.Drag(DOWN_RIGHT, 2f);

        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        Assert.Single(h.http.RequestsTo("complete_level.php"));
        Assert.Equal("2", h.http.RequestsTo("complete_level.php").Single().Field("curr_moves"));
        // Four seconds pass without an answer, and the curtain must still be away.
        h.RunFor(4f);
        Assert.Equal(BackgroundManager.OFF_SCREEN, CurtainX());

        gate.SetResult(FakeHttp.Ok(LevelPlay.COMPLETE_ANSWER.Replace("ADD", _reward.ToString())));
        h.RunUntil(() => Player.coins == 40 + _reward, 2, "the reward booked");
        // The coins are booked before the curtain moves: with a reward of 25 the player already
        // has 65 while the curtain is still off screen.
        Assert.Equal(BackgroundManager.OFF_SCREEN, CurtainX());
        h.RunFor(2.6f);
        Assert.Equal(0f, CurtainX());
        var counter = play.Screen("btnMyCoins");
        h.RunFor(0.5f);
        // The counter first shows the gain, such as +25, in txtAnim. The new total, 65, is checked
        // in txt only 1.5 seconds later.
        Assert.Equal("+" + _reward, counter.GetChildByName("txtAnim")!.GetComponent<Text>()!.text);
        Assert.Equal(0f, BackgroundManager.coinsCompleteLevel!.rect!.anchoredPosition.X);
        var singular = BackgroundManager.txtCoin!.IsVisibleLike();
        Assert.Equal(_reward == 1, singular);
        h.RunFor(1.5f);
        Assert.Equal((40 + _reward).ToString(), counter.GetChildByName("txt")!.GetComponent<Text>()!.text);
        Assert.Equal(_message, BackgroundManager.messageCompleteLevel!.IsVisibleLike());
        Assert.Equal("Moves\u00A02 · par\u00A02", play.Under("txtMoves", "txt_en").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Without_the_servers_acceptance_no_curtain_and_no_reward_appear()
    {
        using var play = new LevelPlay(TwoStepLevel());
        play.h.http.Answer("complete_level.php", FakeHttp.ConnectionError());
        play.Tap(play.Piece("pieceYellow"));
        play.Drag(DOWN_RIGHT);
        play.Drag(DOWN_RIGHT, 6f);
        // A failed request still leaves the level finished, but the coins stay at 40 and the
        // curtain stays away.
        Assert.Equal(LevelStateTypes.FINISH, LevelManager.state);
        Assert.Equal(BackgroundManager.OFF_SCREEN, CurtainX());
        Assert.Equal(40, Player.coins);
        Assert.False(LevelManager.btnUndo!.interactable);
        Assert.Equal(0f, play.Screen("btnSideMenu").GetComponent<FadeGroup>()!.alpha);
    }

    [Fact]
    public void The_level_title_and_the_music_follow_the_level_number()
    {
        using var play = new LevelPlay(TwoStepLevel(), 12);
        Assert.Equal("NIVEL 12", play.Under("txtLevel", "txt_es").GetComponent<Text>()!.text);
        Assert.Equal("LEVEL 12", play.Under("txtLevel", "txt_en").GetComponent<Text>()!.text);
        Assert.Equal("music_0", Morvane.Game.Shell.SoundManager.currMusic);
        Assert.Equal("40", play.Screen("btnMyCoins").GetChildByName("txt")!.GetComponent<Text>()!.text);
    }
}

internal static class VisibilityExtensions
{
    /// <summary>
    /// Judges by horizontal scale alone: an object scaled to 0 counts as hidden, whatever its alpha
    /// or its parents' scale.
    /// </summary>
    public static bool IsVisibleLike(this SceneObject _so) => _so.localScale.X > 0.5f;
}
