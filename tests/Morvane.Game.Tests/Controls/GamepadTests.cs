/*
 * Exercises the game controller at two levels. The first test feeds GamepadAim frame by frame from
 * small scripts and collects the swipes it returns; the others press pad buttons and lean the
 * stick through the harness on a loaded level and read the managers' static state. GamepadAim
 * keeps state between steps, so what a frame gives depends on the frames before it.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.Tests.LevelScreen;
using Morvane.Game.Tests.LevelScreen.Support;
using Morvane.Rules.Levels;
using Morvane.Testing;

namespace Morvane.Game.Tests.Pointer;

/// <summary>The game controller on a real level scene, fed through the harness as the host feeds it.</summary>
public sealed class GamepadTests
{
    /// <summary>
    /// One frame at sixty per second, so a script part of "x12" lasts 0.2 seconds.
    /// </summary>
    private const float DT = 1f / 60f;

    // stick x, stick y, D-pad (U/D/L/R held), frames → swipes given, in order
    [Theory]
    [InlineData("0.8,0.8 x8", "UpRight")]
    [InlineData("-0.8,-0.8 x8 | 0,0 x1 | -0.8,-0.8 x8", "DownLeft DownLeft")]
    [InlineData("0.8,-0.8 x4 | -0.8,-0.8 x4", "DownRight")]
    [InlineData("0,0.9 x1 | 0.7,0.7 x8", "UpRight")]
    [InlineData("0,0.9 x12", "Up")]
    [InlineData("0,-0.9 x12", "Down")]
    [InlineData("0.9,0 x12 | -0.9,0 x12", "")]
    [InlineData("0.35,0.35 x12", "")]
    [InlineData("U x1 | UR x6 | - x1", "UpRight")]
    [InlineData("U x12 | - x1 | D x12", "Up Down")]
    [InlineData("DL x3 | - x1 | DL x3", "DownLeft DownLeft")]
    [InlineData("R x12", "")]
    public void Stick_and_pad_give_one_swipe_per_push_and_a_lone_first_pad_button_waits(string _script, string _swipes)
    {
        // One aim serves the whole script, so a push carries over from part to part. Swinging from
        // down-right to down-left without centring gives one swipe; passing through 0,0 allows a
        // second. Straight up for one frame and then a diagonal gives only UpRight, while up held
        // for 12 frames gives Up. Pure left or right gives nothing, nor does a lean of 0.35 on
        // both axes.
        var aim = new GamepadAim();
        var got = new List<SwipeDirection>();
        foreach (var part in _script.Split('|', StringSplitOptions.TrimEntries))
        {
            // "0.8,0.8 x8" becomes the input "0.8,0.8" and the count 8.
            var bits = part.Split(" x");
            int frames = int.Parse(bits[1]);
            var stick = Vector2.Zero;
            string pad = "";
            // A comma marks a stick position, other text lists the held pad letters, and "-"
            // leaves both idle. The invariant culture keeps the point a decimal mark whatever the
            // machine's settings.
            if (bits[0].Contains(',')) { var xy = bits[0].Split(','); stick = new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)); }
            else if (bits[0] != "-") pad = bits[0];
            for (int i = 0; i < frames; i++)
            {
                var s = aim.Step(stick, pad.Contains('U'), pad.Contains('D'), pad.Contains('L'), pad.Contains('R'), DT);
                // Frames without a swipe are dropped, so holding a direction must add a single
                // entry.
                if (s != SwipeDirection.None) got.Add(s);
            }
        }
        Assert.Equal(_swipes, string.Join(' ', got));
    }

    [Fact]
    public void A_selects_the_stick_slides_as_the_arrow_keys_and_the_shoulders_turn_the_view()
    {
        var file = LevelPlayTests.TwoStepLevel();
        file.pieces.Add(new PieceEntry { kind = PieceKind.BOX, x = 0, f = 1, z = 1 });
        using var play = new LevelPlay(file);
        var h = play.h;

        h.PressPad(GamepadButton.A);
        Assert.Equal(play.Piece("pieceYellow").objectName, BoardManager.currPiece?.objectName);
        h.PressPad(GamepadButton.A);
        Assert.Equal(play.Piece("pieceBox").objectName, BoardManager.currPiece?.objectName);
        // With two pieces the third press wraps back to the yellow cube, which the stick then
        // moves.
        h.PressPad(GamepadButton.A);

        // Down-right on the stick is the right arrow: one cell along x in the first view.
        var yellow = play.Piece("pieceYellow");
        h.Lean(new Vector2(0.75f, -0.75f));
        h.RunFor(0.4f);
        Assert.Equal(BoardManager.CellOf(new Vector3(1.5f, 1, 0.5f)).column, yellow.column);
        Assert.Equal(1, MovesManager.currMoves);

        int view = BoardManager.currView;
        h.PressPad(GamepadButton.RIGHT_SHOULDER);
        h.RunFor(0.6f);
        // The remainder keeps the expected index within 0 to 3 whichever view the level starts in.
        Assert.Equal((view + 1) % 4, BoardManager.currView);
        h.PressPad(GamepadButton.LEFT_SHOULDER);
        h.RunFor(0.6f);
        Assert.Equal(view, BoardManager.currView);
    }

    [Fact]
    public void B_undoes_through_its_offer_A_and_B_answer_it_and_Start_opens_the_side_menu_that_B_closes()
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel());
        var h = play.h;
        h.PressPad(GamepadButton.A);
        var yellow = play.Piece("pieceYellow");
        int start = yellow.column;
        // A move is made first, since undo needs one to take back.
        h.Lean(new Vector2(0.75f, -0.75f));
        h.RunFor(0.4f);
        Assert.Equal(start + 1, yellow.column);

        h.PressPad(GamepadButton.B);
        h.RunFor(0.3f);
        Assert.True(UndoManager.IsVisible());
        // The same button that brought up the offer now declines it, and the cube keeps its new
        // cell.
        h.PressPad(GamepadButton.B);
        h.RunFor(0.3f);
        Assert.False(UndoManager.IsVisible());
        Assert.Equal(start + 1, play.Piece("pieceYellow").column);

        h.PressPad(GamepadButton.B);
        h.RunFor(0.3f);
        // This time A accepts, and the cube returns to its starting column instead of A choosing
        // another piece.
        h.PressPad(GamepadButton.A);
        h.RunFor(0.4f);
        Assert.False(UndoManager.IsVisible());
        Assert.Equal(start, play.Piece("pieceYellow").column);

        h.PressPad(GamepadButton.START);
        h.RunFor(0.6f);
        Assert.True(SideMenuManager.IsVisible());
        // With the side menu open, B closes it and play goes on.
        h.PressPad(GamepadButton.B);
        h.RunFor(0.6f);
        Assert.False(SideMenuManager.IsVisible());
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);
    }
}
