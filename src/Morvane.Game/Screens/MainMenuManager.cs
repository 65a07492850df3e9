using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Engagement;
using Morvane.Game.Online;
using Morvane.Game.Scenes;
using Morvane.Game.Shell;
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
        btnPlay = sceneObject.FindDeep("btnPlay");
        btnDaily = sceneObject.FindDeep("btnDaily");
        var timer = btnDaily?.Find("disabled/timer");
        txtTimer_es = timer?.GetChildByName("txt_es")?.GetComponent<Text>();
        txtTimer_en = timer?.GetChildByName("txt_en")?.GetComponent<Text>();
        btnSettings = sceneObject.FindDeep("btnSettings");
        btnExit = sceneObject.FindDeep("btnExit");
        btnMedal = sceneObject.FindDeep("btnMedal");
        btnNick = sceneObject.FindDeep("btnNick");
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
        if (instance == null) return;
        Player.currLevel = Player.maxLevel;

        if (btnDaily != null)
        {
            // Without a daily id (no login answer yet) there is nothing to play or to count down to.
            bool known = GameManager.dailyLevel != null;
            int dailyId = GameManager.dailyLevel?.id ?? 0;
            var disabled = btnDaily.GetChildByName("disabled");
            if (known && Player.maxLevel >= DAILY_FROM_LEVEL && Player.lastDaily != dailyId)
            {
                btnDaily.GetChildByName("enabled")?.SetVisible();
                disabled?.SetInvisible();
            }
            else if (known && Player.lastDaily == dailyId)
            {
                TimeManager.showDailyCountDown();
            }
            else
            {
                disabled?.GetChildByName("lock")?.SetVisible();
                disabled?.GetChildByName("timer")?.SetInvisible();
            }
        }

        if (btnMedal != null)
        {
            if (Player.endCode == "") btnMedal.SetInvisible();
            else
            {
                btnMedal.SetVisible();
                StartMedalPulse(btnMedal);
            }
        }

        if (btnNick != null)
        {
            if (!SignUpManager.CheckNickFormat(Player.nick))
            {
                btnNick.SetInvisible();
                return;
            }
            // An earlier run in this visit may have hidden it (no nick yet); the greeting shows again.
            btnNick.SetVisible();
            btnNick.GetChildByName("btn")?.SetAlpha(0f);
            var b = btnNick.GetComponent<Button>();
            if (b != null) b.interactable = false;
            var txt = btnNick.GetChildByName("txt");
            SetText(txt?.GetChildByName("txt_es"), "Bienvenid@ " + Player.nick);
            SetText(txt?.GetChildByName("txt_en"), "Welcome " + Player.nick);
        }
    }

    /// <summary>The medal's endless pulse (also used by the level browser).</summary>
    public static void StartMedalPulse(SceneObject _medal)
    {
        var icon = _medal.GetChildByName("icon");
        if (icon == null) return;
        Tweens.Kill(icon);
        icon.localScale = new Vector3(0.9f);
        icon.TweenScale(Vector3.One, 1f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Yoyo);
    }

    public static void OnClickButton(SceneObject _clicked)
    {
        if (SecurityManager.IsVisible() && SecurityManager.GetAlpha() == 1f) return;
        var btn = _clicked.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable()) return;

        if (_clicked.name == "btnDaily" &&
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
            case "btnPlay":
                if (GameManager.internet <= 0 || GameManager.login <= 0) break;
                if (!SignUpManager.CheckNickFormat(Player.nick)) SignUpManager.Open();
                else
                {
                    Player.currLevel = Player.maxLevel;
                    SceneManager.GoToScene(GameScenes.BROWSER);
                }
                break;
            case "btnDaily": PhpManager.GetDailyLevel(); break;
            case "btnSettings": SettingsManager.Open(); break;
            case "btnMedal": SceneManager.GoToScene(GameScenes.THE_END); break;
            case "btnExit": ExitGame(); break;
            case "btnFacebook": FollowSocial(UrlManager.facebook, "facebook"); break;
            case "btnInstagram": FollowSocial(UrlManager.instagram, "instagram"); break;
            case "btnTwitter": FollowSocial(UrlManager.twitter, "twitter"); break;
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

    private static void SetText(SceneObject? _so, string _text)
    {
        var t = _so?.GetComponent<Text>();
        if (t != null) t.text = _text;
    }
}
