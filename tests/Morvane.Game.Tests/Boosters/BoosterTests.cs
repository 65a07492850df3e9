/*
 * Plays the add, remove and preview boosters the way a player does, from side menu to panel,
 * target, confirmation and server answer. The cube boosters take coins and change the board when
 * the server approves; the preview asks on confirmation but takes its coins when it closes.
 * BoosterManager holds the open panel, the chosen target and the use counters as static state,
 * which the tests read directly. Server answers are scripted, and some are held back to look at
 * the board while a request is open.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Testing;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Boosters;

/// <summary>
/// Unless a test passes another board, Boxes() returns the lower box at X 0 as item 0, the one on
/// top of it as item 1 and a lone box at X 1, Z 1 as item 2. The yellow cube stands alone at X −1.
/// The tests depend on that order.
/// </summary>
public sealed class BoosterTests
{
    /// <summary>
    /// A missing object or a missing Button component throws here and fails the test, rather than
    /// passing as a disabled button.
    /// </summary>
    private static bool Interactable(SceneObject? _button) => _button!.GetComponent<Button>()!.IsInteractable();

    /// <summary>
    /// The two rows sit on either side of the limit: 49 coins fall short of a price of 50, and
    /// exactly 50 is enough.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void The_add_panel_opens_only_when_the_coins_reach_the_price(int _coins, bool _opens)
    {
        using var b = new BoosterPlay(_coins, 50);
        Assert.Equal(_opens, Interactable(SideMenuManager.btnAddCube));
        b.OpenFromSideMenu("btnAddCube");
        Assert.Equal(_opens, b.Shows(b.Panel(BoosterNames.ADD_PANEL)));
        Assert.Equal(_opens ? BoosterType.ADD_CUBE : BoosterType.NONE, BoosterManager.currInterface);
        // Opening a booster resumes the level the side menu paused.
        if (_opens) Assert.False(SideMenuManager.IsVisible());
        // Both sides are booleans. When the panel opens the level must no longer be paused; when
        // the press is refused the side menu is still open and the pause must hold.
        Assert.Equal(LevelStateTypes.PAUSE == LevelManager.state, !_opens);
    }

    /// <summary>
    /// The number and the coin word are joined by a non-breaking space, so an ordinary space in the
    /// game's text fails the comparison. The preview panel keeps its question in txt_0, the other
    /// two in txt_1.
    /// </summary>
    [Theory]
    [InlineData("btnAddCube", BoosterNames.ADD_PANEL, "txt_1", "Add the box here? (45\u00A0coins)", "¿Añadir la caja aquí? (45\u00A0monedas)")]
    [InlineData("btnRemoveCube", BoosterNames.REMOVE_PANEL, "txt_1", "Remove this box? (45\u00A0coins)", "¿Quitar esta caja? (45\u00A0monedas)")]
    [InlineData("btnSolvedMap", BoosterNames.SOLVED_PANEL, "txt_0", "See how this level looks solved? (45\u00A0coins)", "¿Ver cómo queda este nivel resuelto? (45\u00A0monedas)")]
    public void The_confirm_question_names_the_levels_price_in_both_languages(string _button, string _panel,
        string _text, string _en, string _es)
    {
        // A price of 45 matches none of the scripted server charges (50, 40 and 30), so the text
        // must come from the level's own price.
        using var b = new BoosterPlay(200, 45);
        b.OpenFromSideMenu(_button);
        Assert.True(b.Shows(b.Panel(_panel)));
        var question = b.Popup(_panel).GetChildByName(_text)!;
        // Both language texts are filled in, whichever one is being shown.
        Assert.Equal(_en, question.GetChildByName("txt_en")!.GetComponent<Text>()!.text);
        Assert.Equal(_es, question.GetChildByName("txt_es")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_ghost_cube_stands_over_the_chosen_tower_and_the_cube_comes_only_with_the_servers_approval()
    {
        using var b = new BoosterPlay(200, 50);
        var h = b.h;
        var boxes = b.Boxes();
        // Read before the menu opens, so that the target can be compared with the very square the
        // two boxes stand on.
        var towerSquare = boxes[0].mySquare!;
        var yellow = b.play.Piece("pieceYellow");
        b.OpenFromSideMenu("btnAddCube");
        Assert.True(b.Shows(BoosterManager.disableConfirmAddCube!));
        Assert.False(b.Shows(BoosterManager.btnConfirmAddCube!));

        // A tap on a piece picks the square under it; the ghost cube floats over the tower of two.
        b.play.Tap(boxes[1]);
        Assert.Same(towerSquare, BoosterManager.currWhereAddCube);
        var marker = BoosterManager.addCubeSelection!;
        Assert.True(marker.localScale.X > 0);
        // The two boxes fill floors 1 and 2 above the square, so the ghost stands 3 above it,
        // where the new cube would land.
        Assert.Equal(towerSquare.sceneObject.worldPosition + new Vector3(0, 3, 0), marker.worldPosition);
        Assert.True(b.Shows(BoosterManager.btnConfirmAddCube!));
        Assert.True(b.Shows(b.Popup(BoosterNames.ADD_PANEL).GetChildByName("txt_1")!));

        // The same tower again changes nothing; another square moves the ghost cube with a click.
        b.play.Tap(boxes[1]);
        Assert.Same(towerSquare, BoosterManager.currWhereAddCube);
        b.play.Tap(yellow);
        var yellowSquare = yellow.mySquare!;
        Assert.Same(yellowSquare, BoosterManager.currWhereAddCube);
        // With a single cube on the square, the same rule gives a height of 2.
        Assert.Equal(yellowSquare.sceneObject.worldPosition + new Vector3(0, 2, 0), marker.worldPosition);

        // The request stays open until this gate is given a result. It has to be scripted before
        // the confirm press, which is what sends the request.
        var gate = new TaskCompletionSource<Morvane.Engine.Platform.HttpResult>();
        var answer = "{\"response\":\"OK\",\"booster\":\"add_cube\",\"subtract_coins\":50}";
        h.http.AnswerAsync("use_booster.php", _ => gate.Task);
        b.Press("btnConfirmAddCube");
        Assert.Equal(1, b.Requests("ADD_CUBE"));
        h.RunFor(0.5f);
        // Nothing happens before the server has answered: the panel waits with its target.
        Assert.Equal(200, Player.coins);
        // The yellow's tower still holds just the yellow, so the cube is not placed ahead of the
        // answer.
        Assert.Single(yellow.myTower);
        Assert.True(b.Shows(b.Panel(BoosterNames.ADD_PANEL)));

        gate.SetResult(Morvane.Testing.FakeHttp.Ok(answer));
        // The answer is completed outside the frame loop, so frames must run until the game has
        // read it before its effects can be checked.
        b.AnswersRead("add_cube", 1);
        h.RunFor(0.5f);
        // 200 coins less the 50 named in the answer.
        Assert.Equal(150, Player.coins);
        var added = yellow.myTower.Last()!;
        Assert.Equal(CubeTile.ADD_BOX_NAME, added.objectName);
        // The yellow is at floor 1, so the cube added on top of it is at 2.
        Assert.Equal(2, added.floor);
        Assert.True(added.sceneObject.localScale.X > 0);
        Assert.False(b.Shows(b.Panel(BoosterNames.ADD_PANEL)));
        Assert.False(b.Shows(marker));
        Assert.Equal(BoosterType.NONE, BoosterManager.currInterface);
        Assert.Equal(LevelManager.LevelMusic(), SoundManager.currMusic);
        // The added cube is the last entry of the box list: X −1, floor 2, Z 0, and 0 for not
        // removed. The leading comma shows that the level's own boxes come before it.
        Assert.EndsWith(",-1,2,0,0]yellowPlayers[-1,1,0,0]purplePlayers[]", BoardManager.autoCopyMap);

        // One added cube per level, however many coins remain.
        Assert.Equal(1, BoosterManager.contAddedCubes);
        // The 150 coins left would cover the price of 50, so it is the use counter that blocks a
        // second cube.
        Assert.False(BoosterManager.CanUseAddCube());
        Assert.False(Interactable(SideMenuManager.btnAddCube));
        // Calling the panel's opening method directly, past the disabled button, is refused as
        // well.
        BoosterManager.ShowAddCubeInterface();
        Assert.False(b.Shows(b.Panel(BoosterNames.ADD_PANEL)));
    }

    [Fact]
    public void The_remove_marker_reads_as_a_cross_on_screen_in_every_view()
    {
        using var b = new BoosterPlay(200, 40);
        // The lone box has nothing on top of it, so a tap on its centre can choose it.
        var box = b.Boxes()[2];
        b.OpenFromSideMenu("btnRemoveCube");
        b.TapAt(box, Vector3.Zero);
        var cross = BoosterManager.removeCubeSelection!.GetChildByName("cross")!;
        Assert.True(b.Shows(BoosterManager.removeCubeSelection));
        var cam = Camera.main!;
        // Four turns of the camera cover the four views; each is given 0.4 seconds to finish
        // before the next measurement.
        for (int view = 0; view < 4; view++)
        {
            // The cross mesh's two bars lie on its own diagonals in its x–z plane.
            foreach (float bar in new[] { MathF.PI / 4, -MathF.PI / 4 })
            {
                // Takes the bar's direction in the mesh's own plane, 45 degrees to either side of
                // its x axis, and turns it into world space with the marker's rotation.
                var along = Vector3.Transform(new Vector3(MathF.Cos(bar), 0, MathF.Sin(bar)), cross.worldRotation);
                var a = cam.WorldToScreenPoint(cross.worldPosition);
                var e = cam.WorldToScreenPoint(cross.worldPosition + along * 0.3f);
                // Folds the bar's angle on screen into 0 to 90 degrees. For example, −135 becomes
                // 135 and then 45, while 170 becomes 80, which is 10 degrees short of horizontal.
                float degrees = MathF.Abs(MathF.Atan2(e.Y - a.Y, e.X - a.X) * 180 / MathF.PI) % 90;
                // A bar within 20 degrees of horizontal or vertical fails, since the marker would
                // then look like a plus sign. An angle of 45 passes; 10 or 80 does not.
                Assert.InRange(degrees, 20f, 70f);
            }
            Morvane.Game.Controls.CameraManager.UpdatePositionAroundCenter(Morvane.Game.Controls.SwipeDirection.Right);
            b.h.RunFor(0.4f);
        }
    }

    [Fact]
    public void A_box_with_another_on_top_is_not_chosen_and_the_top_one_goes_when_approved()
    {
        using var b = new BoosterPlay(200, 40);
        var boxes = b.Boxes();
        // The pair shares one tower, so removing the upper box can be checked through the lower
        // one's tower.
        var (lower, upper) = (boxes[0], boxes[1]);
        b.OpenFromSideMenu("btnRemoveCube");
        Assert.Equal(BoosterType.REMOVE_CUBE, BoosterManager.currInterface);

        // Low on the lower box's face the ray meets that box first.
        b.TapAt(lower, new Vector3(0, -0.35f, 0));
        Assert.Null(BoosterManager.currRemoveCube);
        Assert.False(b.Shows(BoosterManager.btnConfirmRemoveCube!));
        Assert.True(b.Shows(BoosterManager.disableConfirmRemoveCube!));

        // A player cube is never chosen.
        b.play.Tap(b.play.Piece("pieceYellow"));
        Assert.Null(BoosterManager.currRemoveCube);

        b.play.Tap(upper);
        Assert.Same(upper, BoosterManager.currRemoveCube);
        // The marker is attached to the chosen box as its child.
        Assert.Same(upper.sceneObject, BoosterManager.removeCubeSelection!.parent);
        Assert.True(b.Shows(BoosterManager.btnConfirmRemoveCube!));

        b.Press("btnConfirmRemoveCube");
        b.h.RunFor(0.3f);
        Assert.Equal(160, Player.coins);
        // The removed box is marked and shrunk to nothing but still exists as an object, which is
        // why it can be read here and still has an entry in the snapshot.
        Assert.True(upper.eliminated);
        Assert.False(b.Shows(upper.sceneObject));
        Assert.Single(lower.myTower);
        // The marker goes back to the pieces group, so it does not stay attached to a box that has
        // been shrunk away.
        Assert.Same(BoardManager.PiecesGroup(), BoosterManager.removeCubeSelection.parent);
        Assert.Equal(1, BoosterManager.contRemovedCubes);
        Assert.False(BoosterManager.CanUseRemoveCube());
        // The snapshot records the removed box as gone.
        Assert.Contains("0,2,0,1", BoardManager.autoCopyMap);
    }

    [Fact]
    public void A_booster_the_server_never_approves_takes_nothing_and_keeps_its_panel_and_target()
    {
        using var b = new BoosterPlay(200, 50);
        // Set after the fixture is built, so it takes the place of the fixture's approving
        // answers.
        b.h.http.Answer("use_booster.php", Morvane.Testing.FakeHttp.ConnectionError());
        var yellow = b.play.Piece("pieceYellow");
        b.OpenFromSideMenu("btnAddCube");
        b.play.Tap(yellow);
        b.Press("btnConfirmAddCube");
        // One second gives the server link time to repeat the failed request.
        b.h.RunFor(1f);
        // The press sends one request and the link repeats it twice; none succeeds, so coins,
        // tower and counter stay as they were.
        Assert.Equal(3, b.Requests("ADD_CUBE"));
        Assert.Equal(200, Player.coins);
        Assert.Single(yellow.myTower);
        Assert.Equal(0, BoosterManager.contAddedCubes);
        Assert.True(b.Shows(b.Panel(BoosterNames.ADD_PANEL)));
        // The target and its ghost cube are kept, so the player can confirm again without choosing
        // a square anew.
        Assert.Same(yellow.mySquare, BoosterManager.currWhereAddCube);
        Assert.True(b.Shows(BoosterManager.addCubeSelection!));
    }

    [Theory]
    [InlineData("btnAddCube", BoosterNames.ADD_PANEL, "btnCancelAddCube")]
    [InlineData("btnRemoveCube", BoosterNames.REMOVE_PANEL, "btnCancelRemoveCube")]
    [InlineData("btnSolvedMap", BoosterNames.SOLVED_PANEL, "btnCancelSolvedMap")]
    public void Cancelling_a_panel_brings_back_the_level_music_and_the_tutorial_text(string _button, string _panel, string _cancel)
    {
        var board = BoosterPlay.Board();
        // The tutorial text has to be in the level file before the fixture builds the scene from
        // it.
        board.file.tutorial.Add(new TutorialText("0", "Elige un potenciador", "Pick a booster"));
        using var b = new BoosterPlay(200, 50, board);
        var text = Tutorial.CurrentTextOf(0)!.GetComponent<FadeGroup>()!;
        // Starting values for text and music; opening the panel must change both and cancelling
        // must bring both back.
        Assert.Equal(1f, text.alpha);
        Assert.Equal("music_1", SoundManager.currMusic);

        b.OpenFromSideMenu(_button);
        Assert.True(b.Shows(b.Panel(_panel)));
        Assert.Equal(0f, text.alpha);
        Assert.Equal("", SoundManager.currMusic);

        b.Press(_cancel);
        b.h.RunFor(0.3f);
        Assert.False(b.Shows(b.Panel(_panel)));
        Assert.Equal(BoosterType.NONE, BoosterManager.currInterface);
        Assert.Equal("music_1", SoundManager.currMusic);
        Assert.Equal(1f, text.alpha);
        // Cancelling before confirming sends nothing to the server, so there is nothing to pay.
        Assert.Empty(b.h.http.RequestsTo("use_booster.php"));
        Assert.Equal(200, Player.coins);
    }

    [Fact]
    public void The_preview_is_paid_once_when_it_closes_and_a_second_one_in_the_level_is_free()
    {
        using var b = new BoosterPlay(200, 30, _solved: "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[0,1,1,0,0,1,0,0,1,1,1,0]yellowPlayers[-1,1,0,0]purplePlayers[]");
        var h = b.h;
        // The board's text from before the preview, compared at the end to show that the real
        // pieces were not moved.
        var before = BoardManager.GetParsePartialMap();
        b.OpenFromSideMenu("btnSolvedMap");
        Assert.True(b.Shows(BoosterManager.btnConfirmSolvedMap!));
        Assert.False(b.Shows(BoosterManager.btnCheckSolvedMap!));
        b.Press("btnConfirmSolvedMap");
        // The request goes out on confirmation, although the coins are not taken until the preview
        // is closed.
        Assert.Equal(1, b.Requests("SOLVED_MAP"));
        Assert.True(SolvedMapManager.IsVisible());
        Assert.False(SolvedMapManager.IsBoardShown());
        // The closing button stays disabled until the solved position is fully shown, so the
        // preview cannot be cut short while it opens.
        Assert.False(Interactable(BoosterManager.btnCheckSolvedMap));
        h.RunUntil(() => Interactable(BoosterManager.btnCheckSolvedMap), 3, "the solved position shown");
        Assert.False(SolvedMapManager.openning);
        // Nothing is charged while the preview runs.
        Assert.Equal(200, Player.coins);

        b.Press("btnCheckSolvedMap");
        h.RunUntil(() => !SolvedMapManager.IsVisible(), 3, "the preview closed");
        h.Frame();
        // 200 coins less the server's charge of 30, taken now that the preview has closed.
        Assert.Equal(170, Player.coins);
        Assert.True(SolvedMapManager.IsBoardShown());
        // The preview keeps its own copies of the pieces in its own group, and these must be gone
        // once it closes.
        Assert.Equal(0, SolvedMapManager.instance!.sceneObject.GetChildByName(BoardManager.PIECES_GROUP)!.childCount);
        // The price disappears from the side menu button, as further previews in this level are
        // free.
        Assert.False(b.Shows(SideMenuManager.btnSolvedMap!.GetChildByName("coins")!));
        Assert.Equal(before, BoardManager.GetParsePartialMap());
        Assert.Equal(LevelManager.LevelMusic(), SoundManager.currMusic);

        // The second preview asks nobody and charges nothing.
        b.OpenFromSideMenu("btnSolvedMap");
        // The preview starts straight from the menu press, with no confirmation step in between.
        Assert.True(SolvedMapManager.IsVisible());
        Assert.True(SolvedMapManager.instance.sceneObject.GetChildByName(BoardManager.PIECES_GROUP)!.childCount > 0);
        h.RunUntil(() => Interactable(BoosterManager.btnCheckSolvedMap), 3, "the second preview shown");
        b.Press("btnCheckSolvedMap");
        h.RunUntil(() => !SolvedMapManager.IsVisible(), 3, "the second preview closed");
        // The request count is still 1 and the coins still 170, yet the use counter below has gone
        // up to 2: free previews are counted too.
        Assert.Equal(1, b.Requests("SOLVED_MAP"));
        Assert.Equal(170, Player.coins);
        Assert.Equal(2, BoosterManager.contSolvedMaps);
    }
    [Fact]
    public void A_press_on_a_panel_button_over_the_board_does_not_also_pick_the_cube_behind_it()
    {
        using var b = new BoosterPlay(200, 50);
        var boxes = b.Boxes();
        var yellow = b.play.Piece("pieceYellow");
        b.OpenFromSideMenu("btnAddCube");
        b.play.Tap(boxes[1]);
        var chosen = BoosterManager.currWhereAddCube;
        // A tap on the upper box chooses the square under the whole tower. This is the target that
        // the confirm press must leave alone.
        Assert.Same(boxes[0].mySquare, chosen);
        // Lay the card so that its confirm button covers the yellow cube on screen.
        var confirm = BoosterManager.btnConfirmAddCube!;
        var popup = b.Popup(BoosterNames.ADD_PANEL).rect!;
        // Shifts the card by the distance on screen between the two, so the confirm button ends up
        // right over the yellow cube and one press hits both points.
        popup.anchoredPosition += b.h.ScreenPointOf(yellow.sceneObject) - b.h.ScreenPointOf(confirm);
        b.Press("btnConfirmAddCube");
        b.h.RunFor(0.3f);
        // The cube went onto the tower chosen earlier, making three. Had the press also picked the
        // yellow, the yellow's tower would have two cubes instead.
        Assert.Equal(3, boxes[0].myTower.Count);
        Assert.Single(yellow.myTower);
    }
    [Fact]
    public void A_level_resumed_after_an_added_cube_keeps_the_cube_and_the_booster_stays_used()
    {
        // Declared outside the first scene because the stored texts must outlast it: they are read
        // before it closes and handed to the second one.
        string snapshot, line;
        using (var b = new BoosterPlay(200, 50))
        {
            b.OpenFromSideMenu("btnAddCube");
            b.play.Tap(b.play.Piece("pieceYellow"));
            b.Press("btnConfirmAddCube");
            b.h.RunFor(0.3f);
            snapshot = Player.GetAutoCopyMap(BoosterPlay.LEVEL);
            Assert.EndsWith(",-1,2,0,0]yellowPlayers[-1,1,0,0]purplePlayers[]", snapshot);
            line = Player.GetAutoCopyLine(BoosterPlay.LEVEL);
        }
        // The server's reply to the resume report: no charge, and one added cube already used in
        // this level.
        const string counted = "{\"response\":\"OK\",\"booster\":\"continue_map\",\"subtract_coins\":0,\"add_cube\":1,\"remove_cube\":0,\"solved_map\":0}";
        // Starts with the 150 coins that remained after the first cube. The snapshot, the line
        // text and the reply must be in place before the scene loads, so they go in through the
        // constructor.
        using var again = new BoosterPlay(150, 50, _snapshot: snapshot, _continueAnswer: counted, _line: line);
        again.h.RunFor(0.3f);
        Assert.Equal("CONTINUE_MAP", again.h.http.RequestsTo("use_booster.php").Single().Field("booster"));
        var yellow = again.play.Piece("pieceYellow");
        Assert.Equal(2, yellow.myTower.Count);
        // The cube on the yellow is recognised by its name as the added one, not as one of the
        // level's own boxes.
        Assert.Equal(CubeTile.ADD_BOX_NAME, yellow.myTower[1]!.objectName);
        Assert.Equal(snapshot, BoardManager.autoCopyMap);
        Assert.Equal(1, BoosterManager.contAddedCubes);
        // Disabled although 150 coins cover the price of 50: the use carries over into the resumed
        // level.
        Assert.False(Interactable(SideMenuManager.btnAddCube));
        again.OpenFromSideMenu("btnAddCube");
        Assert.False(again.Shows(again.Panel(BoosterNames.ADD_PANEL)));
    }
    [Fact]
    public void On_the_keyboard_enter_confirms_a_booster_and_escape_cancels_it()
    {
        using var b = new BoosterPlay(200, 50);
        var h = b.h;
        b.OpenFromSideMenu("btnRemoveCube");
        // Escape closes the panel and leaves the side menu closed, so play goes on.
        h.PressKey(KeyCode.Escape);
        Assert.Equal(BoosterType.NONE, BoosterManager.currInterface);
        Assert.False(SideMenuManager.IsVisible());

        b.OpenFromSideMenu("btnAddCube");
        // Without a target Enter does nothing.
        h.PressKey(KeyCode.Return);
        Assert.Empty(h.http.RequestsTo("use_booster.php"));
        b.play.Tap(b.play.Piece("pieceYellow"));
        // With a target chosen, the same key now confirms, and one request is sent.
        h.PressKey(KeyCode.Return);
        h.RunFor(0.3f);
        Assert.Equal(1, b.Requests("ADD_CUBE"));
        Assert.Equal(1, BoosterManager.contAddedCubes);

        b.OpenFromSideMenu("btnSolvedMap");
        // Here Enter confirms at once, because the preview needs no target on the board.
        h.PressKey(KeyCode.Return);
        Assert.True(SolvedMapManager.IsVisible());
        // Enter while the preview opens is ignored; once it shows, Enter ends it.
        h.PressKey(KeyCode.Return);
        Assert.True(SolvedMapManager.IsVisible());
        h.RunUntil(() => Interactable(BoosterManager.btnCheckSolvedMap), 3, "the solved position shown");
        h.PressKey(KeyCode.Return);
        h.RunUntil(() => !SolvedMapManager.IsVisible(), 3, "the preview closed");
        // The level's price is 50 for each booster, yet the preview took 30: the amount charged is
        // the one the server answers with.
        Assert.Equal(200 - 50 - 30, Player.coins);
    }
    [Theory]
    [InlineData("btnAddCube", "btnConfirmAddCube", "btnCancelAddCube", "add_cube")]
    [InlineData("btnRemoveCube", "btnConfirmRemoveCube", "btnCancelRemoveCube", "remove_cube")]
    public void An_approval_that_comes_after_the_panel_was_cancelled_still_gives_what_was_paid_for(string _open,
        string _confirm, string _cancel, string _word)
    {
        using var b = new BoosterPlay(200, 50);
        var h = b.h;
        var boxes = b.Boxes();
        var gate = new TaskCompletionSource<Morvane.Engine.Platform.HttpResult>();
        h.http.AnswerAsync("use_booster.php", _ => gate.Task);
        b.OpenFromSideMenu(_open);
        // The upper box suits both rows: for adding, it points to the square under the tower; for
        // removing, it is the top box and can be chosen.
        b.play.Tap(boxes[1]);
        b.Press(_confirm);
        // Cancelled while the request is still open, so the panel and its target are gone by the
        // time the approval arrives.
        b.Press(_cancel);
        Assert.Equal(BoosterType.NONE, BoosterManager.currInterface);

        gate.SetResult(Morvane.Testing.FakeHttp.Ok($"{{\"response\":\"OK\",\"booster\":\"{_word}\",\"subtract_coins\":50}}"));
        b.AnswersRead(_word, 1);
        // Both rows pay 50, since the held answer replaces the fixture's own charges. As the coins
        // are taken, the cube must be added or removed as well.
        Assert.Equal(150, Player.coins);
        var tower = boxes[0].myTower;
        if (_word == "add_cube")
        {
            Assert.Equal(3, tower.Count);
            // The new cube is third in the tower, above the boxes at floors 1 and 2, so it stands
            // at floor 3.
            Assert.Equal(3, tower[2]!.floor);
            Assert.Equal(1, BoosterManager.contAddedCubes);
        }
        else
        {
            // The lower box alone is left; the upper one, chosen before the cancel, is the one
            // removed.
            Assert.Single(tower);
            Assert.True(boxes[1].eliminated);
            Assert.Equal(1, BoosterManager.contRemovedCubes);
        }
    }
}
