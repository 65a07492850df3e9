using Morvane.Game.Screens;
using Morvane.Testing;

namespace Morvane.Game.Tests.Shell;

/// <summary>
/// One case of a handler under a covering panel: with the panel open the handler is ignored (or, where the game
/// always let that panel through, acts at once); once the panel has gone it acts. The panels' stack is watched
/// every frame throughout.
/// </summary>
internal static class CoveredHandler
{
    /// <summary>How a panel comes over the screen and goes again, as the game opens and closes it.</summary>
    public sealed record Cover(Action open, Action close);

    /// <summary>A handler reached the way the game reaches it, what shows it acted, and what must be open under
    /// the covering panel first.</summary>
    public sealed record Act(Action run, Func<bool> acted, Action? prepare = null);

    /// <summary>The panels that come over every screen with a side menu: the side menu, settings and the
    /// security overlay (lost connection, lifted as a returning connection lifts it).</summary>
    public static Dictionary<string, Cover> ScreenCovers(GameHarness _h) => new()
    {
        ["sideMenu"] = new(() => { SideMenuManager.Open(); _h.RunFor(0.3f); }, () => { SideMenuManager.Close(); _h.RunFor(0.3f); }),
        ["settings"] = new(SettingsManager.Open, SettingsManager.Close),
        ["security"] = new(() => { SecurityManager.ShowNoInternet(); _h.RunFor(0.6f); },
            () => { SecurityManager.FadeOut(); _h.RunUntil(() => !SecurityManager.IsVisible(), 8, "the overlay lifted"); }),
    };

    public static void Check(string _panel, Cover _cover, string _act, Act _handler, bool _actsAtOnce, Action _frame)
    {
        var watch = PanelStackWatch.Install();
        _handler.prepare?.Invoke();
        _cover.open();
        _frame();

        _handler.run();
        _frame();
        Assert.True(_actsAtOnce == _handler.acted(), $"{_act} {(_actsAtOnce ? "ignored" : "acted")} under {_panel}");
        watch.AssertNone();
        if (_actsAtOnce) return;

        _cover.close();
        _frame();
        _handler.run();
        _frame();
        Assert.True(_handler.acted(), $"{_act} ignored after {_panel} closed");
        watch.AssertNone();
    }
}
