using Morvane.Engine;
using Morvane.Game.Boosters;
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.Shell;

namespace Morvane.Game.Tests.Shell;

/// <summary>
/// Every frame, across scene loads: each panel is on the stack exactly while it shows. A show or hide that
/// skipped its push or pop is recorded with the frame it was seen on.
/// </summary>
internal sealed class PanelStackWatch : Component
{
    public readonly List<string> mismatches = new();
    private int frame;

    public static PanelStackWatch Install()
    {
        var so = new SceneObject("panelStackWatch");
        so.DontDestroyOnLoad();
        return so.AddComponent<PanelStackWatch>();
    }

    public override void Update()
    {
        frame++;
        Check();
    }

    public void Check()
    {
        Compare("sideMenu", SideMenuManager.panel, SideMenuManager.IsVisible());
        Compare("settings", SettingsManager.panel, SettingsManager.IsVisible());
        Compare("undoOffer", UndoManager.instance?.sceneObject, UndoManager.IsVisible());
        Compare("retryOffer", RetryManager.instance?.sceneObject, RetryManager.IsVisible());
        Compare("solvedMap", SolvedMapManager.instance?.sceneObject, SolvedMapManager.IsVisible());
        Compare("security", SecurityManager.overlay, SecurityManager.IsVisible());
    }

    private void Compare(string _name, SceneObject? _panel, bool _shown)
    {
        bool open = ModalStack.IsOpen(_panel);
        if (open != _shown) mismatches.Add($"frame {frame}: {_name} {(_shown ? "shows" : "is hidden")} but is {(open ? "" : "not ")}on the stack");
    }

    /// <summary>Fails the test with every mismatch seen so far.</summary>
    public void AssertNone()
    {
        Check();
        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Distinct().Take(20)));
    }
}
