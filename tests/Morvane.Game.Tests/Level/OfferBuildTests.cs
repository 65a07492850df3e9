/*
 * Builds a small undo offer by hand and loads it as a scene, to check that UndoManager finds its
 * four buttons as it wakes. With one button left out, the load must throw and name that button's
 * path; with the panel whole, the manager's static fields must all be set.
 */
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Testing;

namespace Morvane.Game.Tests.LevelScreen;

public class OfferBuildTests
{
    // An offer panel as the level scene builds it, less one child.
    private static void Panel(string _without)
    {
        var panel = new SceneObject(OfferNames.UNDO_PANEL);
        var one = new SceneObject(OfferNames.ONE, panel);
        new SceneObject(OfferNames.TWO, panel);
        // The side menu button hangs under the first page and the other three directly under the
        // panel, which gives the paths in the expected messages. Only the button whose name
        // matches the argument is skipped.
        foreach (var (parent, name) in new[] { (one, OfferNames.SIDE_MENU), (panel, OfferNames.CLOSE), (panel, OfferNames.UNDO), (panel, OfferNames.COUNTER) })
            if (name != _without) new SceneObject(name, parent).AddComponent<Button>();
        panel.AddComponent<UndoManager>();
    }

    [Theory]
    [InlineData(OfferNames.CLOSE, "undoOffer/btnClose is missing")]
    [InlineData(OfferNames.UNDO, "undoOffer/btnUndo is missing")]
    [InlineData(OfferNames.COUNTER, "undoOffer/btnCounter is missing")]
    [InlineData(OfferNames.SIDE_MENU, "undoOffer/one/btnSideMenu is missing")]
    public void An_offer_built_without_a_button_fails_its_scene_and_names_the_button(string _without, string _message)
    {
        using var h = new GameHarness();
        SceneCatalog.Register("BrokenOffer", () => Panel(_without));

        // The engine wraps the manager's own exception, so the message is read from
        // InnerException.
        var e = Assert.Throws<EngineFailureException>(() => h.LoadScene("BrokenOffer"));

        Assert.Equal(_message, e.InnerException!.Message);
    }

    [Fact]
    public void A_whole_offer_wakes_with_every_button()
    {
        using var h = new GameHarness();
        SceneCatalog.Register("WholeOffer", () => Panel(""));

        h.LoadScene("WholeOffer");

        Assert.NotNull(UndoManager.btnClose);
        Assert.NotNull(UndoManager.btnUndo);
        Assert.NotNull(UndoManager.btnCounter);
        Assert.NotNull(UndoManager.btnSideMenu);
    }
}
