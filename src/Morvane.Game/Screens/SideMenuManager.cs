using System.Collections;
using System.Globalization;
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Scenes;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Screens;

/// <summary>
/// The panel that slides in from the left over the browser and over a level: the boosters with their prices,
/// the nick, settings, browser, main menu, close and quit. Over a level it pauses play. The component sits on
/// the panel object.
/// </summary>
public sealed class SideMenuManager : Component
{
    public const float HIDDEN_X = -1100f;
    public const float SHOWN_X = 509f;
    public const float SLIDE_TIME = 0.25f;
    public const int BOOSTERS_FROM_LEVEL = 21;
    public const string NO_PRICE = "x??";

    public static SideMenuManager? instance;
    public static SceneObject? panel;
    public static SceneObject? btnClose;
    public static SceneObject? btnNick;
    public static SceneObject? btnSettings;
    public static SceneObject? btnAddCube;
    public static SceneObject? btnRemoveCube;
    public static SceneObject? btnSolvedMap;
    public static SceneObject? btnHint;
    public static SceneObject? btnBrowser;
    public static SceneObject? btnExit;
    public static bool unlocking;

    internal static void ResetStatics()
    {
        instance = null;
        panel = btnClose = btnNick = btnSettings = btnAddCube = btnRemoveCube = btnSolvedMap = btnHint = btnBrowser = btnExit = null;
        unlocking = false;
    }

    public override void Awake()
    {
        instance = this;
        panel = sceneObject;
        btnClose = sceneObject.FindDeep("btnClose");
        btnNick = sceneObject.FindDeep("btnNick");
        btnSettings = sceneObject.FindDeep("btnSettings");
        var boosters = sceneObject.FindDeep("boosters");
        btnAddCube = boosters?.GetChildByName("btnAddCube");
        btnRemoveCube = boosters?.GetChildByName("btnRemoveCube");
        btnSolvedMap = boosters?.GetChildByName("btnSolvedMap");
        btnHint = boosters?.GetChildByName("btnHint");
        btnBrowser = sceneObject.FindDeep("btnBrowser");
        btnExit = sceneObject.FindDeep("btnExit");
        unlocking = false;
        if (btnNick != null)
        {
            var b = btnNick.GetComponent<Button>();
            if (b != null) b.interactable = false;
            if (Player.nick == "") btnNick.SetInvisible();
            else
            {
                var t = btnNick.FindDeep("txtNick")?.GetComponent<Text>();
                if (t != null) t.text = Player.nick;
            }
        }
    }

    public override void Start()
    {
        WritePrices();
        Init();
    }

    public override void OnDestroy()
    {
        if (instance == this) ResetStatics();
    }

    public static void Init()
    {
        panel?.SetInvisible();
        EnableBoosterButtons();
    }

    public static bool IsVisible() => panel != null && !panel.isDestroyed && panel.IsVisible();

    private static void WritePrices()
    {
        if (SceneManager.IsOnDesignDailyLevel()) return;
        if (SceneManager.IsOnLevel())
        {
            var d = GameManager.GetLevelData(Player.currLevel);
            SetPrice(btnAddCube, d.coinsAddCube.ToString(CultureInfo.InvariantCulture));
            SetPrice(btnRemoveCube, d.coinsRemoveCube.ToString(CultureInfo.InvariantCulture));
            SetPrice(btnSolvedMap, d.coinsSolvedMap.ToString(CultureInfo.InvariantCulture));
            SetPrice(btnHint, d.coinsHint.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            SetPrice(btnAddCube, NO_PRICE);
            SetPrice(btnRemoveCube, NO_PRICE);
            SetPrice(btnSolvedMap, NO_PRICE);
            SetPrice(btnHint, NO_PRICE);
        }
    }

    private static void SetPrice(SceneObject? _btn, string _price)
    {
        var t = _btn?.Find("coins/txtCoins")?.GetComponent<Text>();
        if (t != null) t.text = _price;
    }

    // ---- boosters ----

    public static void EnableBoosterButtons()
    {
        int m = Player.maxLevel;
        bool onLevel = SceneManager.IsOnLevel();
        if (onLevel && m == BOOSTERS_FROM_LEVEL && Player.currLevel == BOOSTERS_FROM_LEVEL)
        {
            StartUnlockSequence();
            return;
        }
        if (m > 20)
        {
            ShowTitle(true);
            foreach (var b in Boosters()) b?.GetChildByName("lock")?.SetInvisible();
            if (!SceneManager.IsOnBrowser())
            {
                var d = GameManager.GetLevelData(Player.currLevel);
                SetInteractable(btnAddCube, Player.coins >= d.coinsAddCube);
                SetInteractable(btnRemoveCube, Player.coins >= d.coinsRemoveCube);
                SetInteractable(btnSolvedMap, Player.coins >= d.coinsSolvedMap);
                SetInteractable(btnHint, BoosterManager.CanUseHint());
            }
            else DisableBoosterButtons();
            return;
        }
        ShowTitle(false);
        foreach (var b in Boosters()) b?.GetChildByName("coins")?.SetInvisible();
        DisableBoosterButtons();
    }

    /// <summary>The boosters go out of reach; a hint already paid in this level start stays free to ask.</summary>
    public static void DisableBoosterButtons()
    {
        foreach (var b in Boosters()) SetInteractable(b, false);
        if (BoosterManager.contHints != 0 && SceneManager.IsOnLevel()) SetInteractable(btnHint, true);
    }

    private static SceneObject?[] Boosters() => new[] { btnAddCube, btnRemoveCube, btnSolvedMap, btnHint };

    private static void ShowTitle(bool _unlocked)
    {
        var title = panel?.FindDeep("boosters")?.GetChildByName("title");
        var lockText = title?.GetChildByName("txtInfoLock");
        var unlockText = title?.GetChildByName("txtInfoUnlock");
        if (_unlocked) { unlockText?.SetVisible(); lockText?.SetInvisible(); }
        else { lockText?.SetVisible(); unlockText?.SetInvisible(); }
    }

    private static void StartUnlockSequence()
    {
        // The side menu and the booster manager both set the boosters when a level starts; one sequence is enough.
        if (unlocking) return;
        unlocking = true;
        ShowTitle(true);
        foreach (var b in Boosters())
        {
            b?.GetChildByName("lock")?.SetInvisible();
            SetInteractable(b, false);
            b?.GetChildByName("coins")?.SetInvisible();
        }
        instance?.StartRoutine(DelayOpen());
    }

    public static IEnumerator DelayOpen()
    {
        yield return new WaitForSeconds(0.5f);
        Open();
        instance?.StartRoutine(DelayUnlockButtons());
    }

    public static IEnumerator DelayUnlockButtons()
    {
        yield return new WaitForSeconds(0.5f);
        UnlockStep(btnAddCube, GameManager.GetLevelData(Player.currLevel).coinsAddCube, UnlockAddCube);
    }

    public static void UnlockAddCube() =>
        UnlockStep(btnRemoveCube, GameManager.GetLevelData(Player.currLevel).coinsRemoveCube, UnlockRemoveCube);

    /// <summary>The last step unlocks the solved map and, beside it at the same moment, the hint.</summary>
    public static void UnlockRemoveCube()
    {
        if (btnHint != null)
        {
            SetInteractable(btnHint, Player.coins >= GameManager.GetLevelData(Player.currLevel).coinsHint);
            btnHint.GetChildByName("coins")?.SetVisible();
            if (Tweens.IsTweening(btnHint)) Tweens.Complete(btnHint);
            btnHint.ShakePosition();
        }
        UnlockStep(btnSolvedMap, GameManager.GetLevelData(Player.currLevel).coinsSolvedMap, UnlockSolveMap);
    }

    public static void UnlockSolveMap() => unlocking = false;

    private static void UnlockStep(SceneObject? _btn, int _price, Action _next)
    {
        SoundManager.Play("coins_1");
        if (_btn == null) { _next(); return; }
        SetInteractable(_btn, Player.coins >= _price);
        _btn.GetChildByName("coins")?.SetVisible();
        if (Tweens.IsTweening(_btn)) Tweens.Complete(_btn);
        _btn.ShakePosition(_next);
    }

    // ---- sliding ----

    public static void Open()
    {
        if (panel == null || panel.isDestroyed) return;
        if (SceneManager.IsOnLevel())
        {
            LevelManager.Pause();
            BoardManager.TurnOff();
        }
        panel.SetVisible();
        var g = panel.GetComponent<FadeGroup>();
        if (g != null) { g.acceptsTouches = true; g.interactable = true; g.alpha = 1f; }
        var p = panel.localPosition;
        panel.localPosition = new Vector3(HIDDEN_X, p.Y, p.Z);
        var rt = panel.rect;
        if (rt != null) panel.TweenAnchorPos(new Vector2(SHOWN_X, rt.anchoredPosition.Y), SLIDE_TIME);
    }

    public static void Close()
    {
        if (panel == null || panel.isDestroyed) return;
        var g = panel.GetComponent<FadeGroup>();
        if (g != null) { g.acceptsTouches = false; g.interactable = false; g.alpha = 1f; }
        var p = panel.localPosition;
        panel.TweenLocalMove(new Vector3(HIDDEN_X, p.Y, p.Z), SLIDE_TIME).OnComplete(OnCompleteClose);
        if (SceneManager.IsOnLevel())
        {
            BoardManager.TurnOn();
            LevelManager.Resume();
        }
    }

    public static void OnCompleteClose()
    {
        if (panel == null) return;
        panel.SetInvisible();
        panel.SetAlpha(0f);
    }

    // ---- clicks ----

    public static void OnClickButton(SceneObject _clicked)
    {
        if (unlocking || SettingsManager.IsVisible() || SolvedMapManager.IsVisible() || UndoManager.IsVisible() ||
            RetryManager.IsVisible()) return;
        var btn = _clicked.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable()) return;
        btn.ClickButton();
        switch (_clicked.name)
        {
            case "btnClose": Close(); break;
            case "btnSettings": SettingsManager.Open(); break;
            case "btnAddCube": BoosterManager.ShowAddCubeInterface(); break;
            case "btnRemoveCube": BoosterManager.ShowRemoveCubeInterface(); break;
            case "btnSolvedMap": BoosterManager.ShowSolvedMapInterface(); break;
            case "btnHint": BoosterManager.ShowHintInterface(); break;
            case "btnBrowser": GoToBrowser(); break;
            case "btnMainMenu": GoToMainMenu(); break;
            case "btnExit": ExitGame(); break;
        }
    }

    public static void GoToBrowser()
    {
        // Only a level has a level to leave; from the browser itself there is nothing to report.
        if (SceneManager.IsOnLevel()) LeaveLevel();
        SceneManager.GoToScene(GameScenes.BROWSER);
    }

    public static void GoToMainMenu()
    {
        if (SceneManager.IsOnBrowser()) BrowserManager.KillYoyoGlow();
        else if (SceneManager.IsOnLevel()) LeaveLevel();
        SceneManager.GoToScene(GameScenes.MAIN_MENU);
    }

    public static void RetryLevel()
    {
        SoundManager.Stop("music");
        SoundManager.Stop("ambient_bg");
        BoardManager.Lock();
        LevelManager.RetryLevel();
    }

    public static void ExitGame() => MainMenuManager.ExitGame();

    private static void LeaveLevel()
    {
        SoundManager.Stop("music");
        SoundManager.Stop("ambient_bg");
        BoardManager.Lock();
        PhpManager.LeaveLevel();
    }

    private static void SetInteractable(SceneObject? _btn, bool _on) => _btn?.GetComponent<Button>()?.SetInteractable(_on);
}
