/*
 * Pushes and pops panels on ModalStack and asks which is open, which is on top and whether
 * anything is covered. Rank comes from the canvas's sorting order first and from the order of
 * opening second, so Panel gives each one a canvas of a chosen order. The stack is static and
 * shared between tests, and each test opens its own harness before using it.
 */
using Morvane.Engine;
using Morvane.Game.Shell;
using Morvane.Testing;

namespace Morvane.Game.Tests.Shell;

/// <summary>The stack of open panels on its own: opened and closed in any order, destroyed, dropped by a scene load.</summary>
public sealed class ModalStackTests
{
    /// <summary>
    /// The panel sits two levels below its canvas, so its sorting order has to be found through its
    /// ancestors.
    /// </summary>
    private static SceneObject Panel(string _name, int _sortingOrder)
    {
        var canvas = new SceneObject(_name + "Canvas");
        canvas.AddComponent<Canvas>().sortingOrder = _sortingOrder;
        return new SceneObject(_name, new SceneObject("area", canvas));
    }

    [Fact]
    public void Panels_closed_out_of_order_leave_the_others_as_they_were()
    {
        using var h = new GameHarness();
        var a = Panel("a", 10);
        var b = Panel("b", 20);
        Assert.False(ModalStack.IsCovered());

        ModalStack.Push(a);
        ModalStack.Push(b);
        Assert.True(ModalStack.IsOnTop(b));
        Assert.False(ModalStack.IsOnTop(a));
        // Still covered because b is open; leaving out both a and b leaves nothing.
        Assert.True(ModalStack.IsCoveredExcept(a));
        Assert.False(ModalStack.IsCoveredExcept(a, b));

        ModalStack.Pop(a);
        Assert.False(ModalStack.IsOpen(a));
        Assert.True(ModalStack.IsOnTop(b));
        Assert.False(ModalStack.IsCoveredExcept(b));

        ModalStack.Pop(b);
        Assert.False(ModalStack.IsCovered());
        Assert.False(ModalStack.IsOnTop(b));
    }

    [Fact]
    public void A_panel_on_a_higher_canvas_stays_on_top_of_one_opened_after_it()
    {
        using var h = new GameHarness();
        var overlay = Panel("overlay", 50);
        var menu = Panel("menu", 15);
        // Has no canvas above it, so it ranks below the other two although it is pushed last.
        var board = new SceneObject("preview");
        ModalStack.Push(overlay);
        ModalStack.Push(menu);
        ModalStack.Push(board);
        Assert.True(ModalStack.IsOnTop(overlay));
        Assert.False(ModalStack.IsOnTop(menu));
        Assert.False(ModalStack.IsOnTop(board));

        // Two on one canvas: the later one draws over the earlier.
        var second = new SceneObject("second", menu.parent);
        // The overlay's order of 50 would otherwise keep it above both panels on the canvas of
        // order 15.
        ModalStack.Pop(overlay);
        ModalStack.Push(second);
        Assert.True(ModalStack.IsOnTop(second));
        Assert.False(ModalStack.IsOnTop(menu));
    }

    [Fact]
    public void Opening_twice_and_closing_once_closes_and_closing_what_never_opened_changes_nothing()
    {
        using var h = new GameHarness();
        var a = Panel("a", 10);
        var b = Panel("b", 10);
        ModalStack.Push(a);
        // A repeated push must not add a second entry, or the single Pop below would leave the
        // panel open.
        ModalStack.Push(a);
        // Neither a panel that was never pushed nor null may disturb the open one.
        ModalStack.Pop(b);
        ModalStack.Pop(null);
        Assert.True(ModalStack.IsOpen(a));
        ModalStack.Pop(a);
        Assert.False(ModalStack.IsCovered());
    }

    [Fact]
    public void A_destroyed_panel_drops_out_and_a_scene_load_leaves_nothing_open()
    {
        using var h = new GameHarness();
        SceneCatalog.Register("Empty", () => new SceneObject("empty"));
        var a = Panel("a", 10);
        var b = Panel("b", 20);
        ModalStack.Push(a);
        ModalStack.Push(b);

        // Destroys the canvas, so the panel goes with its ancestor and nobody calls Pop for it.
        b.parent!.parent!.Destroy();
        h.Frame();
        Assert.False(ModalStack.IsOpen(b));
        Assert.True(ModalStack.IsOnTop(a));

        // Panel a is still open here, so the load itself has to empty the stack.
        h.LoadScene("Empty");
        Assert.False(ModalStack.IsCovered());
        Assert.False(ModalStack.IsOpen(a));
    }

    [Fact]
    public void A_destroyed_panel_cannot_be_opened_and_the_reset_closes_everything()
    {
        using var h = new GameHarness();
        var gone = Panel("gone", 10);
        gone.Destroy();
        h.Frame();
        // Pushing a destroyed panel is ignored; kept, it would leave the screen covered by
        // something that no longer exists.
        ModalStack.Push(gone);
        Assert.False(ModalStack.IsCovered());

        ModalStack.Push(Panel("a", 10));
        // Empties the stack without a Pop for the open panel.
        GameState.ResetAll();
        Assert.False(ModalStack.IsCovered());
    }
}
