/*
 * Feeds presses, moves and releases to a MouseManager without a board and records the swipes and
 * releases it raises. The constructor creates the component and subscribes to its static events,
 * and Dispose unsubscribes before closing the harness. A swipe needs more than 15 pixels on at
 * least one axis since the last swipe or the press; its direction comes from the angle to the
 * screen's right together with the signs of the movement.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Testing;

namespace Morvane.Game.Tests.Pointer;

/// <summary>The pointer alone (no board): which swipes a drag raises, fed through the harness's pointer.</summary>
public sealed class SwipeTests : IDisposable
{
    private readonly GameHarness h = new();
    private readonly List<SwipeDirection> swipes = new();
    /// <summary>
    /// Counts release events apart from swipes, since a release is reported even when the gesture
    /// was too short to swipe.
    /// </summary>
    private int releases;

    public SwipeTests()
    {
        new SceneObject("MouseManager").AddComponent<MouseManager>();
        MouseManager.OnSwipeMove += Record;
        MouseManager.OnSwipeMouseUp += Released;
    }

    private void Record(SwipeData _d) => swipes.Add(_d.direction);
    private void Released(SwipeData _d) => releases++;

    /// <summary>
    /// The events are static, so handlers left on would keep this instance reachable and recording
    /// after its test.
    /// </summary>
    public void Dispose()
    {
        MouseManager.OnSwipeMove -= Record;
        MouseManager.OnSwipeMouseUp -= Released;
        h.Dispose();
    }

    private static readonly Vector2 START = new(500, 1000);

    [Theory]
    [InlineData(15f, 0f, null)]
    [InlineData(15.01f, 0f, SwipeDirection.Right)]
    [InlineData(-15f, 0f, null)]
    [InlineData(-15.01f, 0f, SwipeDirection.Left)]
    [InlineData(0f, 15f, null)]
    [InlineData(0f, 15.01f, SwipeDirection.Up)]
    [InlineData(0f, -15.01f, SwipeDirection.Down)]
    [InlineData(15f, 15f, null)]
    [InlineData(15.01f, 15f, SwipeDirection.UpRight)]
    [InlineData(-40f, 30f, SwipeDirection.UpLeft)]
    [InlineData(40f, -30f, SwipeDirection.DownRight)]
    [InlineData(-30f, -40f, SwipeDirection.DownLeft)]
    [InlineData(200f, 17.4f, SwipeDirection.Right)]
    [InlineData(200f, 17.6f, SwipeDirection.UpRight)]
    [InlineData(50f, 185f, SwipeDirection.UpRight)]
    [InlineData(50f, 190f, SwipeDirection.Up)]
    [InlineData(17f, 190f, SwipeDirection.Up)]
    public void A_press_and_release_is_a_swipe_only_past_15_pixels_and_takes_the_nearest_direction(float _dx, float _dy, SwipeDirection? _expected)
    {
        // No move comes between press and release, so the swipe is judged on the release alone.
        // The limit applies per axis: (15, 15) is about 21 pixels long yet gives nothing. From
        // there the angle decides: 17.4 over 200 is about 4.97 degrees and stays Right, 17.6 is
        // about 5.03 and becomes UpRight; 185 over 50 is about 74.9 and stays UpRight, 190 is
        // about 75.3 and becomes Up.
        h.PointerMove(START);
        h.Frame();
        h.PointerDown(START);
        h.Frame();
        h.PointerUp(START + new Vector2(_dx, _dy));
        h.Frame();
        Assert.Equal(_expected == null ? Array.Empty<SwipeDirection>() : new[] { _expected.Value }, swipes);
        Assert.Equal(1, releases);
        // The manager's own counter must agree with the events raised.
        Assert.Equal(_expected == null ? 0 : 1, MouseManager.numSwipesDetected);
    }

    // The boundaries themselves belong to the diagonals.
    [Theory]
    [InlineData(4.999f, 1, 0.1f, SwipeDirection.Right)]
    [InlineData(5f, 1, 0.1f, SwipeDirection.UpRight)]
    [InlineData(75f, 1, 1, SwipeDirection.UpRight)]
    [InlineData(75.001f, 1, 1, SwipeDirection.Up)]
    [InlineData(104.999f, -1, 1, SwipeDirection.Up)]
    [InlineData(105f, -1, 1, SwipeDirection.UpLeft)]
    [InlineData(175f, -1, 0.1f, SwipeDirection.UpLeft)]
    [InlineData(175.001f, -1, 0.1f, SwipeDirection.Left)]
    [InlineData(5f, 1, -0.1f, SwipeDirection.DownRight)]
    [InlineData(75f, 1, -1, SwipeDirection.DownRight)]
    [InlineData(90f, 0, -1, SwipeDirection.Down)]
    [InlineData(105f, -1, -1, SwipeDirection.DownLeft)]
    [InlineData(175f, -1, -0.1f, SwipeDirection.DownLeft)]
    public void Angles_of_5_75_105_and_175_degrees_are_diagonals(float _angle, float _dx, float _dy, SwipeDirection _expected) =>
        Assert.Equal(_expected, MouseManager.DirectionOf(_angle, new Vector2(_dx, _dy)));

    /// <summary>
    /// Up and down both give 90 degrees, so the angle alone cannot tell them apart; DirectionOf
    /// therefore also takes the movement. A zero movement gives 0 rather than failing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -3f, 90f)]
    [InlineData(0f, 0f, 0f)]
    public void The_angle_is_unsigned_from_the_screens_right(float _x, float _y, float _degrees) =>
        Assert.Equal(_degrees, MouseManager.AngleFromRight(new Vector2(_x, _y)), 3);

    [Fact]
    public void A_slow_drag_of_40_pixels_swipes_every_15_pixels_and_its_release_is_no_tap()
    {
        h.PointerMove(START);
        h.Frame();
        h.PointerDown(START);
        h.Frame();
        // One pixel per frame: the first swipe comes at 16, the first whole pixel past 15, and
        // measuring restarts there, so the second comes at 32. The 8 pixels left at the release
        // are too few for a third.
        for (int x = 1; x <= 40; x++)
        {
            h.PointerMove(START + new Vector2(x, 0));
            h.Frame();
        }
        h.PointerUp(START + new Vector2(40, 0));
        h.Frame();
        Assert.Equal(new[] { SwipeDirection.Right, SwipeDirection.Right }, swipes);
        // The start position moves along with each swipe, here 16 + 16 = 32.
        Assert.Equal(START + new Vector2(32, 0), MouseManager.fingerStartPosition);
    }

    [Fact]
    public void A_drag_cut_off_by_the_game_going_to_the_background_swipes_no_more_when_the_pointer_moves_after()
    {
        h.PointerMove(START);
        h.Frame();
        h.PointerDown(START);
        h.Frame();
        // away (its window left, the button let go out there) and back: the pointer just moves over the board
        World.SetApplicationPaused(true);
        // No release is ever sent to the harness; the pause itself has to end the drag.
        World.SetApplicationPaused(false);
        for (int x = 1; x <= 40; x++)
        {
            h.PointerMove(START + new Vector2(x, 0));
            h.Frame();
        }
        Assert.Empty(swipes);
        // The cut-off drag reports no release either, so listeners are not told of a gesture that
        // was dropped.
        Assert.Equal(0, releases);

        // a new drag is a drag
        h.PointerDown(START + new Vector2(40, 0));
        h.Frame();
        h.PointerUp(START + new Vector2(80, 0));
        h.Frame();
        // The release lies 40 pixels from the new press but arrives in one step, so it counts
        // once.
        Assert.Equal(new[] { SwipeDirection.Right }, swipes);
    }

    [Fact]
    public void A_release_after_a_swipe_whose_last_leg_is_long_swipes_once_more()
    {
        h.PointerMove(START);
        h.Frame();
        h.PointerDown(START);
        h.Frame();
        h.PointerMove(START + new Vector2(20, 0));
        h.Frame();
        h.PointerUp(START + new Vector2(20, 40));
        h.Frame();
        // The last leg is measured from the point of the first swipe: (20, 0) to (20, 40) is
        // straight up. Measured from the press it would be about 63 degrees, an UpRight.
        Assert.Equal(new[] { SwipeDirection.Right, SwipeDirection.Up }, swipes);
    }

    [Theory]
    [InlineData(149f, false)]
    [InlineData(150f, true)]
    public void Gestures_that_start_less_than_150_pixels_above_the_rotate_control_never_swipe(float _above, bool _swipes)
    {
        // The control needs a canvas above it for its place on the screen. Anchor and pivot at the
        // bottom centre put its lower edge 200 above the screen's bottom, the height from which
        // _above is counted.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var control = new SceneObject("rotateMap", canvas);
        var rt = control.AddComponent<RectTransform>();
        rt.anchor = new Vector2(0.5f, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.anchoredPosition = new Vector2(0, 200);
        new SceneObject(LevelNames.KNOB, control).AddComponent<RectTransform>();
        control.AddComponent<RotateMapManager>();
        var from = new Vector2(540, 200 + _above);
        h.PointerMove(from);
        h.Frame();
        h.PointerDown(from);
        h.Frame();
        // A hundred pixels to the right is far past the swipe limit, so only the height of the
        // press decides the result.
        h.PointerUp(from + new Vector2(100, 0));
        h.Frame();
        Assert.Equal(_swipes ? 1 : 0, swipes.Count);
    }
}
