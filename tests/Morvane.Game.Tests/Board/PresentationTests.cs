/*
 * Checks what the board shows: which edges, markers, glows and outlines are visible, how cubes
 * move when they float or fall, and how the templates are put together. Most tests build one small
 * level in a BoardScene, call a BoardManager, tile or booster member directly and read the result
 * off the scene objects, where a scale of one means shown and zero means hidden. The template
 * tests need no level: they register the templates in a bare harness, instantiate them by path and
 * look at their children and components.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Content;
using Morvane.Game.Tests.Board.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Board;

/// <summary>Square edges per view, the selection marker and outline, goal glows, and the cube templates' looks.</summary>
public class PresentationTests
{
    /// <summary>
    /// Floor at X 0 and 1, the yellow goal at X 2 and a lift beside X 0. The yellow stands on the
    /// first floor square, which the floating test relies on to see a tower move with its square.
    /// </summary>
    private static TestLevel Small() => new TestLevel()
        .FloorRow(0, 1, 0, 0).Square(SquareKind.GOAL_YELLOW, 2, 0, 0).Square(SquareKind.LIFT, 0, 0, 1)
        .Yellow(0, 1, 0).Box(1, 1, 0);

    /// <summary>
    /// Reads the X scale of each edge child in the order of BoardManager.EDGES, so the expected
    /// arrays must keep that order; a square lacking one of the edges would throw here.
    /// </summary>
    private static float[] Edges(CubeTile _square) =>
        BoardManager.EDGES.Select(e => _square.sceneObject.GetChildByName(e)!.localScale.X).ToArray();

    /// <summary>
    /// Each view shows one edge of the up/down pair and one of the left/right pair: view 1 gives 1,
    /// 0, 0, 1, which is up and right.
    /// </summary>
    [Theory]
    [InlineData(0, new float[] { 1, 0, 1, 0 })]
    [InlineData(1, new float[] { 1, 0, 0, 1 })]
    [InlineData(2, new float[] { 0, 1, 0, 1 })]
    [InlineData(3, new float[] { 0, 1, 1, 0 })]
    public void Each_view_shows_its_two_edges_on_every_square(int _view, float[] _upDownLeftRight)
    {
        using var b = new BoardScene(Small());
        // OutlineSquares takes the view from this shared field, so it has to be set before the
        // call.
        BoardManager.currView = _view;
        BoardManager.OutlineSquares();
        Assert.All(b.All<Square>(), s => Assert.Equal(_upDownLeftRight, Edges(s)));
    }

    [Fact]
    public void The_start_shows_view_zero_and_a_view_outside_the_four_leaves_the_edges()
    {
        using var b = new BoardScene(Small());
        Assert.Equal(new float[] { 1, 0, 1, 0 }, Edges(b.Nth<Square>(0)));
        // View 1 is drawn first because its edges differ from those of the start. Finding 1, 0, 0,
        // 1 after view 7 then shows that the call neither cleared the edges nor fell back to view
        // zero.
        BoardManager.currView = 1;
        BoardManager.OutlineSquares();
        BoardManager.currView = 7;
        BoardManager.OutlineSquares();
        Assert.Equal(new float[] { 1, 0, 0, 1 }, Edges(b.Nth<Square>(0)));
    }

    [Fact]
    public void Turning_off_and_on_without_a_selection_shows_no_marker_and_leaves_the_goals_glowing()
    {
        using var b = new BoardScene(Small());
        var goal = b.Nth<SquareGoal>(0);
        BoardManager.TurnOff();
        // The glow has to be seen at zero first, or the ones below could be left over from before
        // TurnOff.
        Assert.Equal(Vector3.Zero, goal.glow!.localScale);
        BoardManager.TurnOn();
        Assert.Equal(Vector3.One, goal.glow.localScale);
        Assert.Equal(Vector3.One, goal.sparks!.localScale);
        Assert.Equal(Vector3.Zero, BoardManager.pieceSelection!.localScale);
    }

    [Fact]
    public void Turning_off_hides_the_marker_and_outline_but_keeps_the_selection()
    {
        using var b = new BoardScene(Small());
        var yellow = b.Nth<PieceYellow>(0);
        var outline = yellow.cube!.GetComponent<MeshRenderer>()!;
        b.Select(yellow);
        BoardManager.TurnOff();
        // The selection survives while its marker and outline are hidden, so TurnOn can bring both
        // back without a new tap.
        Assert.Same(yellow, BoardManager.currPiece);
        Assert.Equal(Vector3.Zero, BoardManager.pieceSelection!.localScale);
        Assert.False(outline.outline);
        BoardManager.TurnOn();
        Assert.Equal(Vector3.One, BoardManager.pieceSelection.localScale);
        Assert.True(outline.outline);
    }

    [Fact]
    public void Turning_on_shows_the_booster_markers_that_have_a_target()
    {
        using var b = new BoardScene(Small());
        // Both markers start hidden, and only the add marker is given a target below. TurnOn must
        // therefore raise that one to full scale and leave the remove marker at zero.
        var add = new SceneObject("addMarker") { localScale = Vector3.Zero };
        var remove = new SceneObject("removeMarker") { localScale = Vector3.Zero };
        BoosterManager.addCubeSelection = add;
        BoosterManager.removeCubeSelection = remove;
        BoosterManager.currWhereAddCube = b.Nth<Square>(0);
        BoardManager.TurnOn();
        Assert.Equal(Vector3.One, add.localScale);
        Assert.Equal(Vector3.Zero, remove.localScale);
        BoardManager.TurnOff();
        Assert.Equal(Vector3.Zero, add.localScale);
    }

    [Fact]
    public void A_floating_step_dips_a_visible_cube_and_its_tower_and_skips_a_hidden_one()
    {
        using var b = new BoardScene(Small());
        var square = b.Nth<Square>(0);
        var yellow = b.Nth<PieceYellow>(0);
        b.h.RunFor(1.5f);
        square.StepFloating();
        b.h.RunFor(0.05f);
        // Shortly into the step the square is more than 0.05 below its rest height of 0 and the
        // yellow equally far below its own of 1, so the tower is carried along. After another 1.3
        // seconds both are back.
        Assert.True(square.localPosition.Y < -0.05f);
        Assert.True(yellow.localPosition.Y < 0.95f);
        b.h.RunFor(1.3f);
        Assert.Equal(0f, square.localPosition.Y, 3);
        Assert.Equal(1f, yellow.localPosition.Y, 3);

        square.StepFloating();
        b.h.RunFor(0.05f);
        // Stopping in mid-step freezes the square at the height it has reached instead of
        // returning it to rest, hence the exact comparison after half a second.
        square.StopFloating();
        var stopped = square.localPosition.Y;
        b.h.RunFor(0.5f);
        Assert.Equal(stopped, square.localPosition.Y);

        var hidden = b.Nth<Square>(1);
        // Zero scale is what marks the cube as hidden. Its position is set by hand so that its
        // height is exactly 0 and any dip at all would fail the check.
        hidden.sceneObject.localScale = Vector3.Zero;
        hidden.sceneObject.localPosition = new Vector3(1.5f, 0, 0.5f);
        hidden.StepFloating();
        b.h.RunFor(0.05f);
        Assert.Equal(0f, hidden.localPosition.Y);
    }

    [Fact]
    public void Iluminate_gives_the_cube_the_green_glow_material()
    {
        using var b = new BoardScene(Small());
        var square = b.Nth<Square>(0);
        square.Iluminate();
        Assert.Equal(Square.GLOW_MATERIAL, square.cube!.GetComponent<MeshRenderer>()!.material.name);
    }

    [Fact]
    public void Only_a_square_with_a_physics_body_falls_and_leaves_its_cell_empty()
    {
        using var b = new BoardScene(Small());
        var plain = b.Nth<Square>(0);
        // Without a FallingBody the call leaves the square registered in its cell and, as the last
        // check shows, at its height.
        plain.Fall();
        Assert.Same(plain, BoardManager.GetSquare(plain.row, plain.column));

        var falling = b.Nth<Square>(1);
        falling.sceneObject.AddComponent<FallingBody>();
        falling.Fall();
        // The fallen square still holds its own row and column, which are used here to look up the
        // cell it has left.
        Assert.Null(BoardManager.GetSquare(falling.row, falling.column));
        b.h.RunFor(0.5f);
        Assert.True(falling.localPosition.Y < -0.5f);
        Assert.Equal(0f, plain.localPosition.Y);
    }

    // ---- templates ----

    [Theory]
    [InlineData("Prefabs/Squares/squareFloor", "floorGrey", "#D5DAE4", null)]
    [InlineData("Prefabs/Squares/squareFloorGreen", "floorGreen", "#8FE3B4", null)]
    [InlineData("Prefabs/Squares/squareBlock", "block", "#5E6680", null)]
    [InlineData("Prefabs/Squares/squareLift", "lift", "#F2B950", null)]
    [InlineData("Prefabs/Squares/squarePlatform", "platform", "#8DA6CC", null)]
    [InlineData("Prefabs/Squares/squareGoalYellow", "goalYellow", "#FFD23F", MeshKind.SYMBOL_CIRCLE)]
    [InlineData("Prefabs/Squares/squareGoalPurple", "goalPurple", "#B58CFF", MeshKind.SYMBOL_TRIANGLE)]
    [InlineData("Prefabs/Squares/squareGoalGreen", "goalGreen", "#5BD88F", MeshKind.SYMBOL_DIAMOND)]
    [InlineData("Prefabs/Pieces/pieceBox", "box", "#52D4E6", null)]
    [InlineData("Prefabs/Pieces/pieceYellow", "playerYellow", "#FFC21A", MeshKind.SYMBOL_CIRCLE)]
    [InlineData("Prefabs/Pieces/piecePurple", "playerPurple", "#8C5CF6", MeshKind.SYMBOL_TRIANGLE)]
    [InlineData("Prefabs/Pieces/pieceGreen", "playerGreen", "#25B466", MeshKind.SYMBOL_DIAMOND)]
    public void Every_cube_template_draws_its_kind_can_be_tapped_and_carries_its_symbol(string _path, string _material, string _hex, MeshKind? _symbol)
    {
        // RegisterAll comes before Instantiate, which is asked for each template by its path.
        using var h = new Morvane.Testing.GameHarness();
        CubeTemplates.RegisterAll();
        var so = Prefabs.Instantiate(_path)!;
        var tile = so.GetComponent<CubeTile>()!;
        Assert.NotNull(so.GetComponent<BoxCollider>());
        var renderer = so.GetChildByName("cube")!.GetComponent<MeshRenderer>()!;
        Assert.Same(so.GetChildByName("cube"), tile.cube);
        Assert.Equal(MeshKind.CUBE, renderer.mesh);
        Assert.Equal(_material, renderer.material.name);
        Assert.Equal(Color.FromHex(_hex), renderer.material.color);
        // The tile and its renderer must share one material instance, not two equal ones, so a
        // change made through either shows on the cube.
        Assert.Same(renderer.material, tile.material);
        // A template without a symbol child yields null through the whole chain, which matches the
        // null expected for floors, blocks, lifts, platforms and boxes.
        Assert.Equal(_symbol, so.GetChildByName("symbol")?.GetComponent<MeshRenderer>()?.mesh);
        // Only squares are asked for edges; pieces skip this check. The mesh may sit on the edge
        // object itself or below it.
        if (tile is Square)
            foreach (var e in BoardManager.EDGES) Assert.NotNull(so.GetChildByName(e)?.GetComponentInChildren<MeshRenderer>());
    }

    [Fact]
    public void Goals_carry_their_particles_lifts_their_glows_and_the_marker_a_ring_and_an_arrow()
    {
        using var h = new Morvane.Testing.GameHarness();
        CubeTemplates.RegisterAll();
        var goal = Prefabs.Instantiate("Prefabs/Squares/squareGoalPurple")!.GetComponent<SquareGoal>()!;
        Assert.NotNull(goal.glow!.GetComponent<ParticleEffect>());
        Assert.NotNull(goal.sparks!.GetComponent<ParticleEffect>());
        Assert.NotNull(goal.psArrive);
        Assert.NotNull(goal.psDisappear);
        // The arrival effect is present from the start but must not play merely because the goal
        // was created.
        Assert.False(goal.psArrive!.isPlaying);

        var lift = Prefabs.Instantiate("Prefabs/Squares/squareLift")!.GetComponent<SquareLift>()!;
        Assert.NotNull(lift.upGlow);
        Assert.NotNull(lift.downGlow);
        Assert.NotNull(lift.enableGlow);

        var marker = Prefabs.Instantiate(CubeTemplates.SELECTION)!;
        Assert.Equal(MeshKind.RING, marker.GetChildByName("ring")!.GetComponent<MeshRenderer>()!.mesh);
        Assert.Equal(MeshKind.ARROW, marker.GetChildByName("arrow")!.GetComponent<MeshRenderer>()!.mesh);
    }
}
