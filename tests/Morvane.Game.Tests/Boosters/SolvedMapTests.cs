using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Content;
using Morvane.Game.State;
using Morvane.Game.Tests.Board.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Boosters;

public sealed class SolvedMapTests
{
    private const float STEP = 0.01f;

    /// <summary>A box, a box and the yellow cube stacked on floors 0, 1 and 2 over a square at floor −1, a goal
    /// beside it and one more square.</summary>
    private static TestLevel Stack() => new TestLevel().Cells(CellRect.STANDARD)
        .Floor(0, -1, 0).Floor(1, -1, 0).Square(SquareKind.GOAL_YELLOW, 0, -1, 1).Floor(-1, -1, 0)
        .Box(0, 0, 0).Box(0, 1, 0).Yellow(0, 2, 0);

    // The second box beside the first, and the yellow cube's entry saying it is still there.
    private const string SOLVED = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[0,0,0,0,1,0,0,0]yellowPlayers[0,1,0,0]purplePlayers[]";

    private static List<Piece> CopyPieces() =>
        SolvedMapManager.instance!.sceneObject.GetChildByName(BoardManager.PIECES_GROUP)!.Children
            .Select(c => c.GetComponent<Piece>()!).Where(p => p != null && p.floor > -100).ToList();

    private static bool Interactable(SceneObject? _button) => _button!.GetComponent<Button>()!.IsInteractable();

    /// <summary>Opens a preview already paid for, so it starts on the frame of the press.</summary>
    private static void OpenPaid(BoosterPlay _b)
    {
        BoosterManager.contSolvedMaps = 1;
        _b.OpenFromSideMenuPressOnly("btnSolvedMap");
    }

    [Fact]
    public void The_pieces_vanish_from_the_top_floor_down_one_every_twentieth_of_a_second()
    {
        using var b = new BoosterPlay(200, 30, Stack(), SOLVED);
        var h = b.h;
        OpenPaid(b);
        Assert.True(SolvedMapManager.IsVisible());
        var pieces = CopyPieces();
        Assert.Equal(3, pieces.Count);
        var floors = pieces.ToDictionary(p => p, p => p.floor);
        var started = new Dictionary<Piece, float>();
        float t = STEP; // the press's own frame has advanced the tweens once already
        float? moved = null;
        var second = pieces.Single(p => p.floor == 1);
        while (t < 0.6f)
        {
            foreach (var p in pieces)
                if (!started.ContainsKey(p) && p.sceneObject.localScale.X < 1f) started[p] = t;
            if (moved == null && second.localPosition.X > 1f) moved = t;
            h.Frame(STEP);
            t += STEP;
        }
        var order = started.OrderBy(kv => kv.Value).Select(kv => floors[kv.Key]).ToArray();
        Assert.Equal(new[] { 2, 1, 0 }, order);
        var times = started.OrderBy(kv => kv.Value).Select(kv => kv.Value).ToArray();
        for (int k = 0; k < 3; k++) Assert.InRange(times[k], k * 0.05f - 0.001f, k * 0.05f + STEP + 0.001f);
        // The pass ends as the last piece has shrunk, 0.1 + 0.25 s after it began: the solved position is loaded.
        Assert.NotNull(moved);
        Assert.InRange(moved!.Value, 0.35f - 0.001f, 0.35f + STEP + 0.001f);
    }

    [Fact]
    public void The_solved_position_shows_no_player_and_closing_gives_back_the_board_as_it_is()
    {
        using var b = new BoosterPlay(200, 30, Stack(), SOLVED);
        var h = b.h;
        var before = BoardManager.GetParsePartialMap();
        var centre = World.FindObjectByName(BoardManager.CENTER)!.worldPosition;
        OpenPaid(b);
        h.RunUntil(() => Interactable(BoosterManager.btnCheckSolvedMap), 3, "the solved position shown");
        var pieces = CopyPieces();
        var yellow = pieces.Single(p => p.IsYellowPlayer());
        Assert.True(yellow.eliminated);
        Assert.Equal(0f, yellow.sceneObject.localScale.X);
        var boxes = pieces.Where(p => p.IsBox()).ToList();
        Assert.All(boxes, p => Assert.Equal(1f, p.sceneObject.localScale.X));
        Assert.Equal(new Vector3(1.5f, 0, 0.5f), boxes[1].localPosition);
        // The real board stays where it was, hidden.
        Assert.False(SolvedMapManager.IsBoardShown());
        // The copy stands where the board stands, and the camera keeps looking at the board's centre.
        Assert.Equal(centre, World.FindObjectByName(BoardManager.CENTER)!.worldPosition);
        var realBox = b.Boxes()[0];
        Assert.Equal(realBox.sceneObject.parent!.parent!.worldPosition,
            SolvedMapManager.instance!.sceneObject.worldPosition);
        Assert.Equal(before, BoardManager.GetParsePartialMap());

        b.Press("btnCheckSolvedMap");
        Assert.False(b.Shows(b.Popup(BoosterNames.SOLVED_PANEL)));
        // Closing: the pieces vanish (0.4 s for two) and the current position grows back, the yellow cube too.
        h.RunFor(0.45f);
        Assert.False(yellow.eliminated);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), boxes[1].localPosition);
        Assert.Equal(new Vector3(0.5f, 2, 0.5f), yellow.localPosition);
        h.RunUntil(() => !SolvedMapManager.IsVisible(), 2, "the preview closed");
        Assert.True(SolvedMapManager.openning);
        Assert.True(SolvedMapManager.IsBoardShown());
        Assert.Equal(before, BoardManager.GetParsePartialMap());
    }

    [Fact]
    public void The_copy_carries_the_platforms_to_the_solved_position_and_back_to_where_they_stand()
    {
        // A platform at X 0, Z 0 with the yellow cube on it, slid one cell up to Z 1; in the solved position it
        // is back at its designed place with the cube still on it.
        var level = new TestLevel().Cells(CellRect.STANDARD).Square(SquareKind.PLATFORM, 0, 0, 0).Floor(2, 0, 0).Yellow(0, 1, 0);
        const string solved = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]platforms[0,0,0]";
        using var b = new BoosterPlay(200, 30, level, solved);
        var h = b.h;
        var yellow = b.play.Piece("pieceYellow");
        BoardManager.SelectPiece(yellow, Vector3.UnitY);
        Morvane.Game.Controls.MouseManager.SendSwipe(Morvane.Game.Controls.SwipeDirection.UpRight);
        h.RunFor(1.5f);
        Assert.Equal(new Vector3(0.5f, 1, 1.5f), yellow.localPosition);

        OpenPaid(b);
        h.RunUntil(() => Interactable(BoosterManager.btnCheckSolvedMap), 3, "the solved position shown");
        var platform = SolvedMapManager.instance!.sceneObject.GetChildByName(BoardManager.SQUARES_GROUP)!.Children
            .Select(c => c.GetComponent<SquarePlatform>()).Single(p => p != null)!;
        var copyYellow = CopyPieces().Single(p => p.IsYellowPlayer());
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), platform.localPosition);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), copyYellow.localPosition);

        b.Press("btnCheckSolvedMap");
        h.RunUntil(() => !SolvedMapManager.IsVisible(), 3, "the preview closed");
        Assert.Equal(new Vector3(0.5f, 0, 1.5f), platform.localPosition);
        Assert.Equal(new Vector3(0.5f, 1, 1.5f), copyYellow.localPosition);
    }

    [Fact]
    public void An_empty_solved_position_brings_back_the_same_pieces_and_waits_for_the_check_button()
    {
        using var b = new BoosterPlay(200, 30, Stack(), "");
        var h = b.h;
        OpenPaid(b);
        var pieces = CopyPieces();
        var places = pieces.Select(p => p.localPosition).ToList();
        h.RunFor(1.5f);
        Assert.True(SolvedMapManager.IsVisible());
        Assert.True(Interactable(BoosterManager.btnCheckSolvedMap));
        Assert.Equal(places, pieces.Select(p => p.localPosition).ToList());
        Assert.All(pieces, p => Assert.Equal(1f, p.sceneObject.localScale.X));
    }

    [Fact]
    public void The_copy_shows_the_board_where_it_stands_now_with_lifts_at_their_middle_floor_and_the_add_box_parked()
    {
        var level = new TestLevel().Cells(CellRect.STANDARD)
            .Floor(0, 0, 0).Floor(1, 0, 0).Square(SquareKind.LIFT, 2, 0, 0, _lift: new LiftRange(1, 0, -1))
            .Yellow(0, 1, 0).Box(1, 1, 0);
        using var b = new BoosterPlay(200, 30, level);
        var box = b.Boxes()[0];
        // As after a ride and a slide: the lift one floor up, the box one cell to the left.
        var lift = BoardManager.AllCubes().OfType<SquareLift>().Single();
        lift.localPosition = new Vector3(2.5f, 1, 0.5f);
        lift.floor = 1;
        box.localPosition = new Vector3(-0.5f, 1, 0.5f);
        string text = SolvedMapManager.GetParseEntireBoardMap();
        Assert.Contains("lifts[2,0,0]", text);
        Assert.Contains("boxes[-1,1,0,0,-130,-130,-130,1]", text);
        // The board's own writer keeps the places the cubes were laid out at and leaves the parked box out.
        Assert.Contains("boxes[1,1,0,0]", BoardManager.GetParseEntireMap());
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_double_press_on_confirm_opens_one_preview_charged_once_whichever_answer_comes_first(bool _freeFirst)
    {
        using var b = new BoosterPlay(200, 30, Stack(), SOLVED);
        var h = b.h;
        var gates = new[] { new TaskCompletionSource<bool>(), new TaskCompletionSource<bool>() };
        int asked = 0;
        // The server pays the first preview of a level and only counts the next.
        h.http.AnswerAsync("use_booster.php", _ =>
        {
            int i = asked++;
            string body = $"{{\"response\":\"OK\",\"booster\":\"solved_map\",\"subtract_coins\":{(i == 0 ? 30 : 0)}}}";
            return gates[i].Task.ContinueWith(_t => Morvane.Testing.FakeHttp.Ok(body), TaskContinuationOptions.ExecuteSynchronously);
        });
        b.OpenFromSideMenu("btnSolvedMap");
        b.Press("btnConfirmSolvedMap");
        b.Press("btnConfirmSolvedMap");
        Assert.Equal(2, b.Requests("SOLVED_MAP"));
        gates[_freeFirst ? 1 : 0].SetResult(true);
        b.AnswersRead("solved_map", 1);
        gates[_freeFirst ? 0 : 1].SetResult(true);
        b.AnswersRead("solved_map", 2);
        Assert.Equal(b.Boxes().Count + 2, SolvedMapManager.instance!.sceneObject.GetChildByName(BoardManager.PIECES_GROUP)!.childCount);
        Assert.Equal(1, BoosterManager.contSolvedMaps);
        h.RunUntil(() => Interactable(BoosterManager.btnCheckSolvedMap), 3, "the solved position shown");
        b.Press("btnCheckSolvedMap");
        h.RunUntil(() => !SolvedMapManager.IsVisible(), 3, "the preview closed");
        Assert.Equal(170, Player.coins);
    }
}
