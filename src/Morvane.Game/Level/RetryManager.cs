using Morvane.Engine;
using Morvane.Game.Boosters;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Level;

/// <summary>The retry offer: a small panel over the level that restarts it from its initial position when confirmed.</summary>
public sealed class RetryManager : Component
{
    public static RetryManager? instance;
    public static Button? btnClose;
    public static Button? btnRetry;
    public static Button? btnCounter;
    public static Button? btnSideMenu;

    public override void Awake()
    {
        instance = this;
        btnClose = Offers.FindButton(sceneObject, "btnClose");
        btnRetry = Offers.FindButton(sceneObject, "btnRetry");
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
        Offers.BeginOpen(btnRetry, btnCounter);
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
            UndoManager.IsVisible() || SecurityManager.IsVisible()) return;
        if (button == null || !button.IsInteractable()) return;
        button.ClickButton();
        switch (_clicked.name)
        {
            case "btnClose":
                Close();
                break;
            case "btnRetry":
                Close();
                // Without its snapshot the level restarts from its initial position.
                Player.autoCopyDailyMap = "";
                Player.SetAutoCopyMap(Player.currLevel, "");
                Player.SaveData();
                LevelManager.RetryLevel();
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
        btnClose = btnRetry = btnCounter = btnSideMenu = null;
    }
}
