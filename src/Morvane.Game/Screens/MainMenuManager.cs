using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Engagement;
using Morvane.Game.Online;
using Morvane.Game.Scenes;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;
using Morvane.Game.State;

namespace Morvane.Game.Screens;

/// <summary>
/// The main menu: play (through the sign-up the first time), the daily level, settings, the social pages, the
/// ending screen once the game is finished, and quitting. Enabled only once the game is online and logged in.
/// The component sits on the menu's root object.
/// </summary>
public sealed class MainMenuManager : Component
{
    public const int DAILY_FROM_LEVEL = 31;

    public static MainMenuManager? instance;
    public static SceneObject? btnPlay;
    public static SceneObject? btnDaily;
    public static Text? txtTimer_es;
    public static Text? txtTimer_en;
    public static SceneObject? btnSettings;
    public static SceneObject? btnExit;
    public static SceneObject? btnMedal;
    public static SceneObject? btnNick;

    internal static void ResetStatics()
    {
        instance = null;
        btnPlay = btnDaily = btnSettings = btnExit = btnMedal = btnNick = null;
        txtTimer_es = txtTimer_en = null;
    }

    public override void Awake()
    {
        instance = this;
        btnPlay = Required.Deep(sceneObject, MainMenuNames.PLAY);
        btnDaily = Required.Deep(sceneObject, MainMenuNames.DAILY);
        Required.Child(btnDaily, MainMenuNames.ENABLED);
        Required.Child(btnDaily, MainMenuNames.DISABLED + "/" + MainMenuNames.LOCK);
        var timer = Required.Child(btnDaily, MainMenuNames.DISABLED + "/" + MainMenuNames.TIMER);
        txtTimer_es = Required.Component<Text>(timer, TranslateManager.ES);
        txtTimer_en = Required.Component<Text>(timer, TranslateManager.EN);
        btnSettings = Required.Deep(sceneObject, MainMenuNames.SETTINGS);
        btnExit = Required.Deep(sceneObject, MainMenuNames.EXIT);
        btnMedal = Required.Deep(sceneObject, MainMenuNames.MEDAL);
        Required.Child(btnMedal, Ui.ICON);
        btnNick = Required.DeepComponent<Button>(sceneObject, MainMenuNames.NICK).sceneObject;
        Required.Child(btnNick, MainMenuNames.NICK_BACK);
        Required.Component<Text>(btnNick, MainMenuNames.NICK_TEXT + "/" + TranslateManager.ES);
        Required.Component<Text>(btnNick, MainMenuNames.NICK_TEXT + "/" + TranslateManager.EN);
    }

    public override void Start() => Init();

    // The scene's own objects take their tweens with them when the scene goes (the engine discards them).
    public override void OnDestroy()
    {
        if (instance == this) ResetStatics();
    }

    public static void Init()
    {
        SoundManager.Play("music_bg");
        GameManager.LoadPlayerData();
        TranslateManager.Translate();
        if (GameManager.internet == 1 && GameManager.login == 1) EnableInterface();
    }

    /// <summary>The menu's online state, recomputed from the profile each time.</summary>
    public static void EnableInterface()
    {
        // The menu's widgets come and go with it.
        if (instance == null || btnDaily == null || btnMedal == null || btnNick == null) return;
        Player.currLevel = Player.maxLevel;

        // Without a daily id (no login answer yet) there is nothing to play or to count down to.
        bool known = GameManager.dailyLevel != null;
        int dailyId = GameManager.dailyLevel?.id ?? 0;
        var disabled = Required.Child(btnDaily, MainMenuNames.DISABLED);
        if (known && Player.maxLevel >= DAILY_FROM_LEVEL && Player.lastDaily != dailyId)
        {
            Required.Child(btnDaily, MainMenuNames.ENABLED).SetVisible();
            disabled.SetInvisible();
        }
        else if (known && Player.lastDaily == dailyId)
        {
            TimeManager.showDailyCountDown();
        }
        else
        {
            Required.Child(disabled, MainMenuNames.LOCK).SetVisible();
            Required.Child(disabled, MainMenuNames.TIMER).SetInvisible();
        }

        if (Player.endCode == "") btnMedal.SetInvisible();
        else
        {
            btnMedal.SetVisible();
            StartMedalPulse(btnMedal);
        }

        if (!SignUpManager.CheckNickFormat(Player.nick))
        {
            btnNick.SetInvisible();
            return;
        }
        // An earlier run in this visit may have hidden it (no nick yet); the greeting shows again.
        btnNick.SetVisible();
        Required.Child(btnNick, MainMenuNames.NICK_BACK).SetAlpha(0f);
        Required.Of<Button>(btnNick).interactable = false;
        var txt = Required.Child(btnNick, MainMenuNames.NICK_TEXT);
        Required.Component<Text>(txt, TranslateManager.ES).text = "Bienvenid@ " + Player.nick;
        Required.Component<Text>(txt, TranslateManager.EN).text = "Welcome " + Player.nick;
    }

    /// <summary>The medal's endless pulse (also used by the level browser).</summary>
    public static void StartMedalPulse(SceneObject _medal)
    {
        var icon = Required.Child(_medal, Ui.ICON);
        Tweens.Kill(icon);
        icon.localScale = new Vector3(0.9f);
        icon.TweenScale(Vector3.One, 1f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Yoyo);
    }

    public static void OnClickButton(SceneObject _clicked)
    {
        if (SecurityManager.IsVisible() && SecurityManager.GetAlpha() == 1f) return;
        var btn = _clicked.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable()) return;

        if (_clicked.name == MainMenuNames.DAILY &&
            (Player.currLevel <= 30 || GameManager.dailyLevel == null || Player.lastDaily == GameManager.dailyLevel.id))
        {
            SoundManager.Play("error");
            // A shake still running would otherwise become the new rest position.
            Tweens.Complete(_clicked);
            _clicked.TweenShakePosition(1f, 10f, 30, 90, false, true);
            return;
        }

        btn.ClickButton();
        switch (_clicked.name)
        {
            case MainMenuNames.PLAY:
                if (GameManager.internet <= 0 || GameManager.login <= 0) break;
                if (!SignUpManager.CheckNickFormat(Player.nick)) SignUpManager.Open();
                else
                {
                    Player.currLevel = Player.maxLevel;
                    SceneManager.GoToScene(GameScenes.BROWSER);
                }
                break;
            case MainMenuNames.DAILY: PhpManager.GetDailyLevel(); break;
            case MainMenuNames.SETTINGS: SettingsManager.Open(); break;
            case MainMenuNames.MEDAL: SceneManager.GoToScene(GameScenes.THE_END); break;
            case MainMenuNames.EXIT: ExitGame(); break;
            case SettingsNames.FACEBOOK: FollowSocial(UrlManager.facebook, "facebook"); break;
            case SettingsNames.INSTAGRAM: FollowSocial(UrlManager.instagram, "instagram"); break;
            case SettingsNames.TWITTER: FollowSocial(UrlManager.twitter, "twitter"); break;
        }
    }

    /// <summary>Quits: the host closes the window, and the game's quit handling saves and reports the logout.</summary>
    public static void ExitGame()
    {
        Player.SaveData();
        Services.device.Quit();
    }

    private static void FollowSocial(string _url, string _network)
    {
        UrlManager.OpenURL(_url);
        AnalyticsManager.OnFollowSocial(_network, "main_menu");
    }
}
