using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Level;

/// <summary>What the undo and the retry offer share: their two contents and how they open and close.</summary>
internal static class Offers
{
    public static Button? FindButton(SceneObject _panel, string _path) => _panel.Find(_path)?.GetComponent<Button>();

    /// <summary>Shows "one", hides "two"; returns the side-menu shortcut inside "one".</summary>
    public static Button? ShowOneOrTwo(SceneObject _panel)
    {
        _panel.GetChildByName("one")?.SetVisible();
        _panel.GetChildByName("two")?.SetInvisible();
        return FindButton(_panel, "one/btnSideMenu");
    }

    public static bool IsVisible(Component? _instance) =>
        _instance != null && !_instance.isDestroyed && _instance.sceneObject.IsVisible();

    /// <summary>The first steps of opening: the board's highlights off, the confirming button shown.</summary>
    public static void BeginOpen(Button? _confirm, Button? _counter)
    {
        if (SceneManager.IsOnLevel()) BoardManager.TurnOff();
        _confirm?.sceneObject.SetVisible();
        _counter?.sceneObject.SetInvisible();
    }

    public static void Show(SceneObject _panel)
    {
        _panel.SetAlpha(1f);
        _panel.SetVisible();
    }

    public static void Close(SceneObject _panel)
    {
        _panel.SetInvisible();
        _panel.SetAlpha(0f);
        if (!SceneManager.IsOnLevel()) return;
        BoardManager.TurnOn();
        LevelManager.Resume();
    }
}
