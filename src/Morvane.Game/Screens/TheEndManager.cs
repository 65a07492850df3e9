/*
 * Puts the player's end code into the ending texts and handles the screen's buttons. Awake looks
 * up the objects that Init, called from Start, fills in. The static click handler reaches the
 * credits page through the static thanks field, which OnDestroy clears.
 */
using Morvane.Engine;
using Morvane.Game.Scenes;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Screens;

/// <summary>
/// The ending screen: the congratulation with the player's end code, the credits page, and a close button back
/// to where the player came from. The component sits on the screen's root object.
/// </summary>
public sealed class TheEndManager : Component
{
    public static TheEndManager? instance;
    public static SceneObject? thanks;

    public SceneObject? txtMaster;

    internal static void ResetStatics()
    {
        instance = null;
        thanks = null;
    }

    public override void Awake()
    {
        instance = this;
        txtMaster = Required.Deep(sceneObject, TheEndNames.MASTER);
        thanks = Required.Deep(sceneObject, SettingsNames.THANKS);
        Required.Child(txtMaster, TranslateManager.ES);
        Required.Child(txtMaster, TranslateManager.EN);
    }

    public override void Start()
    {
        SoundManager.Play("music_bg");
        Init();
    }

    public override void OnDestroy()
    {
        // If a newer instance's Awake has already run, the statics belong to it and must survive
        // this one.
        if (instance == this) ResetStatics();
    }

    public void Init()
    {
        // Both languages get the code, because Translate only rescales the pair and a later switch
        // shows the other text as it stands.
        if (txtMaster != null)
            foreach (var name in new[] { TranslateManager.ES, TranslateManager.EN })
            {
                var t = Required.Component<Text>(txtMaster, name);
                t.text = t.text.Replace(ScreenTexts.END_CODE_PLACEHOLDER, Player.endCode, StringComparison.Ordinal);
            }
        TranslateManager.Translate();
    }

    public static void OnClickButton(SceneObject _clicked)
    {
        if (SecurityManager.IsVisible() && SecurityManager.GetAlpha() == 1f) return;
        var btn = _clicked.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable()) return;
        // Runs before the close button is disabled, since ClickButton skips its sound and pop on a
        // disabled button.
        btn.ClickButton();
        switch (_clicked.name)
        {
            case TheEndNames.CLOSE:
                btn.SetInteractable(false);
                Log.Info("TheEnd: previous scene " + SceneManager.prevScene);
                // Any previous scene other than the main menu leads to the browser.
                SceneManager.GoToScene(SceneManager.prevScene == GameScene.MAIN_MENU ? GameScenes.MAIN_MENU : GameScenes.BROWSER);
                break;
            case TheEndNames.CREDITS: thanks?.SetVisible(); break;
            case SettingsNames.BACK_THANKS: thanks?.SetInvisible(); break;
        }
    }
}
