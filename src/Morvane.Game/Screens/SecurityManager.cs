using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Board;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Screens;

/// <summary>
/// The full-screen overlay that covers the interface while the game starts up (the loading panel and its bar)
/// and whenever play must not go on: no connection, banned player, maintenance, version too old.
/// The component sits on the overlay object itself.
/// </summary>
public sealed class SecurityManager : Component
{
    public const int LOADING_SECONDS = 15;

    public static SecurityManager? instance;
    public static SceneObject? overlay;
    public static SceneObject? icon;
    public static SceneObject? loading;
    public static SceneObject? progressBar;
    public static SceneObject? internet;
    public static SceneObject? ban;
    public static SceneObject? maintenance;
    public static SceneObject? version;
    /// <summary>The no-connection panel paused the level under it; lifting the panel gives the level back.</summary>
    public static bool pausedLevel;

    internal static void ResetStatics()
    {
        instance = null;
        pausedLevel = false;
        overlay = icon = loading = progressBar = internet = ban = maintenance = version = null;
    }

    public override void Awake()
    {
        instance = this;
        overlay = sceneObject;
        Required.Of<FadeGroup>(sceneObject);
        icon = Required.Child(sceneObject, SecurityNames.ICON);
        loading = Required.Child(sceneObject, SecurityNames.LOADING);
        progressBar = Required.Child(sceneObject, SecurityNames.PROGRESS_BAR);
        internet = Required.Child(sceneObject, SecurityNames.INTERNET);
        ban = Required.Child(sceneObject, SecurityNames.BAN);
        maintenance = Required.Child(sceneObject, SecurityNames.MAINTENANCE);
        version = Required.Child(sceneObject, SecurityNames.VERSION);
        Required.Child(progressBar, SecurityNames.FILL);
        Required.Child(internet, SecurityNames.SAVE);
        Required.Component<Text>(loading, TranslateManager.ES);
        Required.Component<Text>(loading, TranslateManager.EN);
        for (int i = 0; i < SecurityNames.STAGES; i++) Required.Child(loading, SecurityNames.Stage(i));
        // The main menu is built with the start-up screen up: it covers from the build, before this starts.
        if (sceneObject.IsVisible()) ModalStack.Push(sceneObject);
    }

    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (overlay == sceneObject) ResetStatics();
    }

    public static void Init()
    {
        if (GameManager.login > 0)
        {
            Hide();
            return;
        }
        // The start-up screen: the bar runs while the game connects, and the login completes it.
        if (IsVisible() && loading != null && loading.IsVisible())
        {
            ShowLoading();
            FillPreload();
        }
    }

    public static bool IsVisible() => overlay != null && !overlay.isDestroyed && overlay.IsVisible();

    /// <summary>Whether the no-connection panel is up.</summary>
    /// <summary>True while the ban, maintenance or version panel is up: nothing but leaving the game lifts those.</summary>
    public static bool IsBlockingVisible() => IsVisible() && (Shown(ban) || Shown(maintenance) || Shown(version));

    // The connectivity watch asks this all game long; no array or closure per call.
    private static bool Shown(SceneObject? _panel) => _panel != null && !_panel.isDestroyed && _panel.IsVisible();

    public static bool IsNoInternetVisible() => IsVisible() && internet != null && !internet.isDestroyed && internet.IsVisible();

    public static float GetAlpha() => overlay == null ? 0f : Required.Of<FadeGroup>(overlay).alpha;

    public static void ShowIcon()
    {
        icon?.SetAlpha(1f);
        TranslateManager.Translate();
    }

    public static void ShowLoading()
    {
        if (overlay == null) return;
        ShowIcon();
        StopFades(loading);
        Cover();
    }

    // Opaque and taking every press, whatever an earlier fade-out left behind.
    private static void Cover()
    {
        if (overlay == null) return;
        StopFades(overlay);
        overlay.SetAlpha(1f);
        overlay.SetVisible();
        ModalStack.Push(overlay);
        var g = Required.Of<FadeGroup>(overlay);
        g.acceptsTouches = true;
        g.interactable = true;
    }

    public static void FillPreload()
    {
        if (progressBar == null) return;
        progressBar.SetVisible();
        var fill = Fill();
        if (fill != null)
        {
            Tweens.Kill(fill);
            Tweens.To(fill, fill.localScale.X, 1f, LOADING_SECONDS, _v => fill.localScale = new Vector3(_v, 1, 1))
                .OnUpdate(OnUpdateFillPreload);
        }
        Stage(0)?.FadeInGroup(1f, 1f);
        Stage(1)?.FadeInGroup(1f, 5f);
        Stage(2)?.FadeInGroup(1f, 10f);
    }

    public static void OnUpdateFillPreload()
    {
        var fill = Fill();
        if (fill == null || loading == null) return;
        int percent = (int)(fill.localScale.X * 100);
        if (Player.lang == "es") Required.Component<Text>(loading, TranslateManager.ES).text = "Cargando " + percent + "%";
        else Required.Component<Text>(loading, TranslateManager.EN).text = "Loading " + percent + "%";
    }

    /// <summary>Ends the loading screen after a successful start, or lifts a blocking panel.</summary>
    public static void FadeOut()
    {
        if (overlay == null) return;
        if (loading != null && loading.IsVisible())
        {
            StopFades(loading);
            loading.FadeOutGroup(1f, 3f);
            var fill = Fill();
            if (fill != null)
            {
                Tweens.Kill(fill);
                Tweens.To(fill, fill.localScale.X, 1f, 1f, _v => fill.localScale = new Vector3(_v, 1, 1))
                    .OnUpdate(OnUpdateFillPreload);
            }
            progressBar?.FadeOutGroup(1f, 3f);
            for (int i = 0; i < SecurityNames.STAGES; i++)
            {
                StopFades(Stage(i));
                Stage(i)?.FadeInGroup(0.5f, i);
            }
            StopFades(icon);
            icon?.FadeOutGroup(1f, 1f);
            MainMenuManager.EnableInterface();
        }
        StopFades(overlay);
        overlay.FadeOutGroupWithCallback(1f, 4f, onCompleteFadeOutSecurity);
    }

    public static void onCompleteFadeOutSecurity()
    {
        ResumePausedLevel();
        loading?.SetInvisible();
        progressBar?.SetInvisible();
        internet?.SetInvisible();
        ban?.SetInvisible();
        maintenance?.SetInvisible();
        version?.SetInvisible();
        overlay?.SetInvisible();
        ModalStack.Pop(overlay);
    }

    // Without this a level paused by a lost connection stayed paused, its board off, after the connection came back.
    private static void ResumePausedLevel()
    {
        if (!pausedLevel) return;
        pausedLevel = false;
        if (!SceneManager.IsOnLevel() || SideMenuManager.IsVisible() || LevelManager.state != LevelStateTypes.PAUSE) return;
        LevelManager.Resume();
        // An offer or the preview still over the board keeps its markers off; closing it turns them on.
        if (!ModalStack.IsCoveredExcept(overlay)) BoardManager.TurnOn();
    }

    public static void Hide()
    {
        if (loading != null && loading.IsVisible())
        {
            StopFades(loading);
            StopFades(progressBar);
            var fill = Fill();
            if (fill != null) Tweens.Kill(fill);
        }
        onCompleteFadeOutSecurity();
    }

    public static void ShowNoInternet()
    {
        if (overlay == null || internet == null) return;
        ShowIcon();
        var save = Required.Child(internet, SecurityNames.SAVE);
        if (SceneManager.IsOnMainMenu())
        {
            save.SetInvisible();
            if (loading != null && loading.IsVisible())
            {
                StopFades(loading);
                loading.FadeOutGroup(1f, 0f);
                StopFades(progressBar);
                progressBar?.FadeOutGroup(1f, 0f);
                StopFades(internet);
                internet.SetAlpha(0f);
                internet.FadeInGroup(1f, 1f);
            }
            else internet.SetAlpha(1f);
        }
        else if (SceneManager.IsOnBrowser())
        {
            loading?.SetInvisible();
            progressBar?.SetInvisible();
            save.SetInvisible();
            internet.SetAlpha(1f);
        }
        else if (SceneManager.IsOnLevel())
        {
            // Only a level that was in play is given back later; one held by the side menu stays with it.
            if (LevelManager.state == LevelStateTypes.PLAYING) pausedLevel = true;
            LevelManager.Pause();
            BoardManager.TurnOff();
            loading?.SetInvisible();
            progressBar?.SetInvisible();
            save.SetVisible();
            internet.SetAlpha(1f);
        }
        else
        {
            // The logo and the ending screen: nothing to pause.
            loading?.SetInvisible();
            progressBar?.SetInvisible();
            save.SetInvisible();
            internet.SetAlpha(1f);
        }
        internet.SetVisible();
        var group = Required.Of<FadeGroup>(overlay);
        if (!overlay.IsVisible() || GetAlpha() == 0f)
        {
            overlay.SetAlpha(0f);
            overlay.SetVisible();
            ModalStack.Push(overlay);
            overlay.FadeInGroup(0.5f, 0f);
        }
        else if (Tweens.IsTweeningTarget(group))
        {
            // A lift still under way (the connection came back and went again): its reset would hide this panel.
            Tweens.Kill(group);
            overlay.FadeInGroup(0.5f, 0f);
        }
    }

    public static void ShowBan() => ShowBlocking(ban);
    public static void ShowMaintenance() => ShowBlocking(maintenance);
    public static void ShowVersion() => ShowBlocking(version);

    private static void ShowBlocking(SceneObject? _panel)
    {
        if (overlay == null || _panel == null) return;
        ShowIcon();
        StopFades(loading);
        loading?.FadeOutGroup(0.5f, 1f);
        StopFades(progressBar);
        progressBar?.FadeOutGroup(1f, 0f);
        StopFades(_panel);
        _panel.FadeInGroup(0.5f, 1f);
        _panel.SetVisible();
        Cover();
    }

    public static void OnClickButton(SceneObject _clicked)
    {
        var btn = _clicked.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable()) return;
        btn.ClickButton();
        if (_clicked.name != SecurityNames.UPDATE) return;
        switch (Services.device.platform)
        {
            case RuntimePlatform.ANDROID: UrlManager.OpenURL(UrlManager.playstore); break;
            case RuntimePlatform.IOS: UrlManager.OpenURL(UrlManager.appstore); break;
            // The desktop game has no store: its web page says how to update.
            default: UrlManager.OpenURL(UrlManager.web); break;
        }
    }

    // ---- helpers ----

    private static SceneObject? Fill() => progressBar == null ? null : Required.Child(progressBar, SecurityNames.FILL);

    private static SceneObject? Stage(int _i) => loading == null ? null : Required.Child(loading, SecurityNames.Stage(_i));

    private static void StopFades(SceneObject? _so)
    {
        var g = _so?.GetComponent<FadeGroup>();
        if (g != null) Tweens.Kill(g);
    }
}
