using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Level;

/// <summary>
/// The undo and the retry offer: one small panel over the level that confirms one action, with a shortcut to the
/// side menu. Each offer keeps its own class-level state (the statics are per offer) and names its confirming
/// button and what it does.
/// </summary>
public abstract class OfferManager<TSelf> : Component where TSelf : OfferManager<TSelf>
{
    public static TSelf? instance;
    public static Button? btnClose;
    public static Button? btnCounter;
    public static Button? btnSideMenu;
    /// <summary>The confirming button ("btnUndo" or "btnRetry").</summary>
    protected static Button? btnConfirm;

    /// <summary>The name of the confirming button.</summary>
    protected abstract string confirmName { get; }

    /// <summary>What the confirming button does once the offer has closed.</summary>
    protected abstract void Confirm();

    public override void Awake()
    {
        instance = (TSelf)this;
        btnClose = FindButton(OfferNames.CLOSE);
        btnConfirm = FindButton(confirmName);
        btnCounter = FindButton(OfferNames.COUNTER);
        ShowOneOrTwo();
    }

    // The offer's buttons are required: a panel built without one fails as it wakes, naming the missing path.
    private Button FindButton(string _path) => Required.Component<Button>(sceneObject, _path);

    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void Init()
    {
        if (instance == null) return;
        instance.sceneObject.SetInvisible();
        ModalStack.Pop(instance.sceneObject);
    }

    public static bool IsVisible() => instance != null && !instance.isDestroyed && instance.sceneObject.IsVisible();

    /// <summary>Shows "one", hides "two"; the side-menu shortcut is the one inside "one".</summary>
    public static void ShowOneOrTwo()
    {
        if (instance == null) return;
        Required.Child(instance.sceneObject, OfferNames.ONE).SetVisible();
        Required.Child(instance.sceneObject, OfferNames.TWO).SetInvisible();
        btnSideMenu = instance.FindButton(OfferNames.ONE + "/" + OfferNames.SIDE_MENU);
    }

    public static void Open()
    {
        if (instance == null || instance.isDestroyed) return;
        if (SceneManager.IsOnLevel()) BoardManager.TurnOff();
        btnConfirm?.sceneObject.SetVisible();
        btnCounter?.sceneObject.SetInvisible();
        ShowOneOrTwo();
        instance.sceneObject.SetAlpha(1f);
        instance.sceneObject.SetVisible();
        ModalStack.Push(instance.sceneObject);
    }

    public static void Close()
    {
        if (instance == null || instance.isDestroyed) return;
        instance.sceneObject.SetInvisible();
        ModalStack.Pop(instance.sceneObject);
        instance.sceneObject.SetAlpha(0f);
        if (!SceneManager.IsOnLevel()) return;
        BoardManager.TurnOn();
        LevelManager.Resume();
    }

    public static void OnClickButton(SceneObject _clicked)
    {
        var button = _clicked.GetComponent<Button>();
        if (ModalStack.IsCoveredExcept(instance?.sceneObject)) return;
        if (button == null || !button.IsInteractable()) return;
        button.ClickButton();
        switch (_clicked.name)
        {
            case OfferNames.CLOSE:
                Close();
                break;
            case OfferNames.SIDE_MENU:
                Close();
                SideMenuManager.Open();
                break;
            case var name when instance != null && name == instance.confirmName:
                var offer = instance;
                Close();
                offer.Confirm();
                break;
        }
    }

    public static void ResetStatics()
    {
        instance = null;
        btnClose = btnConfirm = btnCounter = btnSideMenu = null;
    }
}
