using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Screens;
using Morvane.Game.Shell;

namespace Morvane.Game.Level;

/// <summary>The undo offer: a small panel over the level that takes the board back one step when confirmed.</summary>
public sealed class UndoManager : Component
{
    public static UndoManager? instance;
    public static Button? btnClose;
    public static Button? btnUndo;
    public static Button? btnCounter;
    public static Button? btnSideMenu;

    public override void Awake()
    {
        instance = this;
        btnClose = Offers.FindButton(sceneObject, "btnClose");
        btnUndo = Offers.FindButton(sceneObject, "btnUndo");
        btnCounter = Offers.FindButton(sceneObject, "btnCounter");
        ShowOneOrTwo();
    }

    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void Init() => instance?.sceneObject.SetInvisible();

    public static bool IsVisible() => Offers.IsVisible(instance);

    public static void ShowOneOrTwo()
    {
        if (instance != null) btnSideMenu = Offers.ShowOneOrTwo(instance.sceneObject);
    }

    public static void Open()
    {
        if (instance == null || instance.isDestroyed) return;
        Offers.BeginOpen(btnUndo, btnCounter);
        ShowOneOrTwo();
        Offers.Show(instance.sceneObject);
    }

    public static void Close()
    {
        if (instance == null || instance.isDestroyed) return;
        Offers.Close(instance.sceneObject);
    }

    public static void OnClickButton(SceneObject _clicked)
    {
        var button = _clicked.GetComponent<Button>();
        if (SideMenuManager.IsVisible() || SettingsManager.IsVisible() || SolvedMapManager.IsVisible() ||
            RetryManager.IsVisible() || SecurityManager.IsVisible()) return;
        if (button == null || !button.IsInteractable()) return;
        button.ClickButton();
        switch (_clicked.name)
        {
            case "btnClose":
                Close();
                break;
            case "btnUndo":
                Close();
                BoardManager.UndoMap();
                break;
            case "btnSideMenu":
                Close();
                SideMenuManager.Open();
                break;
        }
    }

    public static void ResetStatics()
    {
        instance = null;
        btnClose = btnUndo = btnCounter = btnSideMenu = null;
    }
}
