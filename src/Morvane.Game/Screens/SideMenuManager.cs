/*
 * Slides the menu in and out, holds the level under it, and decides which boosters can be pressed.
 * Awake caches the parts in static fields; Start writes the prices and calls Init, which hides the
 * panel and sets the boosters from the player's progress. On the level that first unlocks
 * boosters, a timed chain opens the menu and releases the buttons in turn; unlocking stays true
 * meanwhile and OnClickButton ignores presses. Open pauses the level and enters ModalStack; Close
 * resumes the level at once but leaves the stack only when its slide ends.
 */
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
    /// <summary>
    /// Resting X while closed. Open places the panel here before sliding it in, and Close slides it
    /// back here.
    /// </summary>
    public const float HIDDEN_X = -1100f;
    public const float SHOWN_X = 509f;
    public const float SLIDE_TIME = 0.25f;
    /// <summary>
    /// The first level with boosters. EnableBoosterButtons also tests the same limit as "m &gt;
    /// 20", so the two numbers must change together.
    /// </summary>
    public const int BOOSTERS_FROM_LEVEL = 21;
    /// <summary>
    /// Price text used outside a level, where there is no current level to take a price from.
    /// </summary>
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
    /// <summary>
    /// True from the start of the unlock sequence until UnlockSolveMap. It blocks a second sequence
    /// and all presses on this menu, so every path through the chain must end by clearing it.
    /// </summary>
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
        Required.Of<FadeGroup>(sceneObject);
        btnClose = Required.Deep(sceneObject, SideMenuNames.CLOSE);
        btnNick = Required.Deep(sceneObject, SideMenuNames.NICK);
        btnSettings = Required.Deep(sceneObject, SideMenuNames.SETTINGS);
        var boosters = Required.Deep(sceneObject, SideMenuNames.BOOSTERS);
        Required.Child(boosters, SideMenuNames.TITLE + "/" + SideMenuNames.INFO_LOCK);
        Required.Child(boosters, SideMenuNames.TITLE + "/" + SideMenuNames.INFO_UNLOCK);
        btnAddCube = Booster(boosters, SideMenuNames.ADD_CUBE);
        btnRemoveCube = Booster(boosters, SideMenuNames.REMOVE_CUBE);
        btnSolvedMap = Booster(boosters, SideMenuNames.SOLVED_MAP);
        btnHint = Booster(boosters, SideMenuNames.HINT);
        btnBrowser = Required.Deep(sceneObject, SideMenuNames.BROWSER);
        btnExit = Required.Deep(sceneObject, SideMenuNames.EXIT);
        // Static fields outlive a scene, so a sequence cut short by a scene change must not leave
        // the new menu deaf to presses.
        unlocking = false;
        // The nick only displays text; it never acts as a button. An empty nick hides it
        // altogether.
        Required.Of<Button>(btnNick).interactable = false;
        if (Player.nick == "") btnNick.SetInvisible();
        else Required.DeepComponent<Text>(btnNick, SideMenuNames.NICK_TEXT).text = Player.nick;
    }

    // A booster button with its padlock and its price tag.
    private static SceneObject Booster(SceneObject _boosters, string _name)
    {
        var btn = Required.Component<Button>(_boosters, _name).sceneObject;
        Required.Child(btn, SideMenuNames.LOCK);
        Required.Component<Text>(btn, SideMenuNames.COINS + "/" + SideMenuNames.PRICE);
        return btn;
    }

    public override void Start()
    {
        // Prices are written before Init, because Init may start the unlock sequence that reveals
        // the price tags.
        WritePrices();
        Init();
    }

    public override void OnDestroy()
    {
        // Only the registered instance clears the statics, so a menu destroyed after its
        // successor's Awake leaves the new references alone.
        if (instance == this) ResetStatics();
    }

    public static void Init()
    {
        panel?.SetInvisible();
        ModalStack.Pop(panel);
        EnableBoosterButtons();
    }

    public static bool IsVisible() => panel != null && !panel.isDestroyed && panel.IsVisible();

    private static void WritePrices()
    {
        // A design daily level returns before any price is written, so the tags keep the text they
        // already have.
        if (SceneManager.IsOnDesignDailyLevel()) return;
        if (SceneManager.IsOnLevel())
        {
            var d = GameManager.GetLevelData(Player.currLevel);
            // Invariant culture keeps the digits and sign the same whatever the device's regional
            // settings.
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
        if (_btn != null) Required.Component<Text>(_btn, SideMenuNames.COINS + "/" + SideMenuNames.PRICE).text = _price;
    }

    // ---- boosters ----

    public static void EnableBoosterButtons()
    {
        // Three cases, by highest level reached. With 20, the boosters are locked and their prices
        // hidden. With 21 while playing level 21, the unlock sequence runs. With 21 in the
        // browser, or with 25 while replaying level 21, they count as unlocked without the
        // sequence.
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
            foreach (var b in Boosters()) PartOf(b, SideMenuNames.LOCK)?.SetInvisible();
            // In the browser no level is being played, so there are no prices to compare: the
            // boosters look unlocked but cannot be pressed.
            if (!SceneManager.IsOnBrowser())
            {
                var d = GameManager.GetLevelData(Player.currLevel);
                // Having exactly the price is enough: with 50 coins, a booster costing 50 can be
                // pressed and one costing 51 cannot.
                SetInteractable(btnAddCube, Player.coins >= d.coinsAddCube);
                SetInteractable(btnRemoveCube, Player.coins >= d.coinsRemoveCube);
                SetInteractable(btnSolvedMap, Player.coins >= d.coinsSolvedMap);
                // The hint is left to BoosterManager instead of a plain coin comparison, since one
                // already paid for can stay available.
                SetInteractable(btnHint, BoosterManager.CanUseHint());
            }
            else DisableBoosterButtons();
            return;
        }
        ShowTitle(false);
        foreach (var b in Boosters()) PartOf(b, SideMenuNames.COINS)?.SetInvisible();
        DisableBoosterButtons();
    }

    /// <summary>The boosters go out of reach; a hint already paid in this level start stays free to ask.</summary>
    public static void DisableBoosterButtons()
    {
        foreach (var b in Boosters()) SetInteractable(b, false);
        // Must follow the loop, which has just switched the hint off along with the others.
        if (BoosterManager.contHints != 0 && SceneManager.IsOnLevel()) SetInteractable(btnHint, true);
    }

    /// <summary>
    /// Built anew at each call, so it holds the current static references; entries are null while
    /// no menu is loaded, and the helpers that take them skip nulls.
    /// </summary>
    private static SceneObject?[] Boosters() => new[] { btnAddCube, btnRemoveCube, btnSolvedMap, btnHint };

    // A booster's padlock or price tag, while the side menu is loaded.
    private static SceneObject? PartOf(SceneObject? _btn, string _name) => _btn == null ? null : Required.Child(_btn, _name);

    private static void ShowTitle(bool _unlocked)
    {
        if (panel == null) return;
        var title = Required.Child(Required.Deep(panel, SideMenuNames.BOOSTERS), SideMenuNames.TITLE);
        var lockText = Required.Child(title, SideMenuNames.INFO_LOCK);
        var unlockText = Required.Child(title, SideMenuNames.INFO_UNLOCK);
        if (_unlocked) { unlockText.SetVisible(); lockText.SetInvisible(); }
        else { lockText.SetVisible(); unlockText.SetInvisible(); }
    }

    private static void StartUnlockSequence()
    {
        // The side menu and the booster manager both set the boosters when a level starts; one sequence is enough.
        if (unlocking) return;
        unlocking = true;
        ShowTitle(true);
        foreach (var b in Boosters())
        {
            // The padlocks go at once, but the buttons stay off and the prices hidden until
            // UnlockStep reaches each one.
            PartOf(b, SideMenuNames.LOCK)?.SetInvisible();
            SetInteractable(b, false);
            PartOf(b, SideMenuNames.COINS)?.SetInvisible();
        }
        // Runs as a routine on the instance, because the static methods have no component of their
        // own to run it.
        instance?.StartRoutine(DelayOpen());
    }

    public static IEnumerator DelayOpen()
    {
        // Half a second passes before the menu opens, then another half before the first button.
        // The slide takes 0.25 s, so the panel has had time to settle before the first shake.
        yield return new WaitForSeconds(0.5f);
        Open();
        instance?.StartRoutine(DelayUnlockButtons());
    }

    public static IEnumerator DelayUnlockButtons()
    {
        yield return new WaitForSeconds(0.5f);
        // Each step hands the next one over as a callback: add cube, then remove cube, then solved
        // map with the hint, then UnlockSolveMap.
        UnlockStep(btnAddCube, GameManager.GetLevelData(Player.currLevel).coinsAddCube, UnlockAddCube);
    }

    public static void UnlockAddCube() =>
        UnlockStep(btnRemoveCube, GameManager.GetLevelData(Player.currLevel).coinsRemoveCube, UnlockRemoveCube);

    /// <summary>The last step unlocks the solved map and, beside it at the same moment, the hint.</summary>
    public static void UnlockRemoveCube()
    {
        // The hint shakes without a callback; only the solved map's step carries the chain on, so
        // the chain does not continue twice.
        if (btnHint != null)
        {
            SetInteractable(btnHint, Player.coins >= GameManager.GetLevelData(Player.currLevel).coinsHint);
            Required.Child(btnHint, SideMenuNames.COINS).SetVisible();
            if (Tweens.IsTweening(btnHint)) Tweens.Complete(btnHint);
            btnHint.ShakePosition();
        }
        UnlockStep(btnSolvedMap, GameManager.GetLevelData(Player.currLevel).coinsSolvedMap, UnlockSolveMap);
    }

    /// <summary>
    /// End of the chain: presses on the menu work again from here.
    /// </summary>
    public static void UnlockSolveMap() => unlocking = false;

    private static void UnlockStep(SceneObject? _btn, int _price, Action _next)
    {
        SoundManager.Play("coins_1");
        // A missing button must not break the chain, or unlocking would stay true; the next step
        // runs immediately instead of after a shake.
        if (_btn == null) { _next(); return; }
        // The step reveals the price in any case, but the button answers only if the player can
        // pay it.
        SetInteractable(_btn, Player.coins >= _price);
        Required.Child(_btn, SideMenuNames.COINS).SetVisible();
        // A tween still running is brought to its end first, so that the shake does not start from
        // a position halfway through it.
        if (Tweens.IsTweening(_btn)) Tweens.Complete(_btn);
        // The next step waits for this shake to end, which is what spaces the buttons out.
        _btn.ShakePosition(_next);
    }

    // ---- sliding ----

    public static void Open()
    {
        if (panel == null || panel.isDestroyed) return;
        if (SceneManager.IsOnLevel())
        {
            // Play stops before the slide begins, so the level does not run on behind the menu.
            LevelManager.Pause();
            BoardManager.TurnOff();
        }
        // A closing slide still under way would hide the menu just opened as it ends.
        Tweens.Kill(panel);
        panel.SetVisible();
        ModalStack.Push(panel);
        // Undoes what the last Close left behind: touches off, not interactable and, once its
        // slide had ended, alpha 0.
        var g = Required.Of<FadeGroup>(panel);
        g.acceptsTouches = true;
        g.interactable = true;
        g.alpha = 1f;
        var p = panel.localPosition;
        // Every opening starts from the hidden position, even when a closing slide was stopped
        // halfway, and only X changes: from -1100 towards 509 in 0.25 s.
        panel.localPosition = new Vector3(HIDDEN_X, p.Y, p.Z);
        var rt = panel.rect;
        if (rt != null) panel.TweenAnchorPos(new Vector2(SHOWN_X, rt.anchoredPosition.Y), SLIDE_TIME);
    }

    public static void Close()
    {
        if (panel == null || panel.isDestroyed) return;
        var g = Required.Of<FadeGroup>(panel);
        // Touches go off before the slide starts, so a second press on a departing button does
        // nothing. The alpha stays at 1 to keep the panel in view until it is out.
        g.acceptsTouches = false;
        g.interactable = false;
        g.alpha = 1f;
        var p = panel.localPosition;
        // An opening slide still under way would pull the menu back in while it goes.
        Tweens.Kill(panel);
        // Hiding waits for OnCompleteClose; if Open kills this tween first, the menu stays visible
        // and on the stack.
        panel.TweenLocalMove(new Vector3(HIDDEN_X, p.Y, p.Z), SLIDE_TIME).OnComplete(OnCompleteClose);
        if (SceneManager.IsOnLevel())
        {
            // The level comes back without waiting for the slide to end.
            BoardManager.TurnOn();
            LevelManager.Resume();
        }
    }

    public static void OnCompleteClose()
    {
        if (panel == null) return;
        // Left invisible, off the stack and at alpha 0; Open restores all three.
        panel.SetInvisible();
        ModalStack.Pop(panel);
        panel.SetAlpha(0f);
    }

    // ---- clicks ----

    public static void OnClickButton(SceneObject _clicked)
    {
        // The security overlay is left out: while it is up it takes every press itself, and as it fades out
        // the menu under it answers again.
        if (unlocking || ModalStack.IsCoveredExcept(panel, SecurityManager.overlay)) return;
        var btn = _clicked.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable()) return;
        // The click feedback runs before the action, which may close the menu or change the scene.
        btn.ClickButton();
        switch (_clicked.name)
        {
            case SideMenuNames.CLOSE: Close(); break;
            case SideMenuNames.SETTINGS: SettingsManager.Open(); break;
            case SideMenuNames.ADD_CUBE: BoosterManager.ShowAddCubeInterface(); break;
            case SideMenuNames.REMOVE_CUBE: BoosterManager.ShowRemoveCubeInterface(); break;
            case SideMenuNames.SOLVED_MAP: BoosterManager.ShowSolvedMapInterface(); break;
            case SideMenuNames.HINT: BoosterManager.ShowHintInterface(); break;
            case SideMenuNames.BROWSER: GoToBrowser(); break;
            case SideMenuNames.MAIN_MENU: GoToMainMenu(); break;
            case SideMenuNames.EXIT: ExitGame(); break;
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
        // The browser's glow tween is stopped before its scene goes; a level has its own leaving
        // steps instead.
        if (SceneManager.IsOnBrowser()) BrowserManager.KillYoyoGlow();
        else if (SceneManager.IsOnLevel()) LeaveLevel();
        SceneManager.GoToScene(GameScenes.MAIN_MENU);
    }

    public static void RetryLevel()
    {
        // Stops the sounds and locks the board as LeaveLevel does, but restarts the level instead
        // of reporting that it was left.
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
        // The board is locked before the leave is reported and the scene changes, so no further
        // move can be made in between.
        BoardManager.Lock();
        PhpManager.LeaveLevel();
    }

    private static void SetInteractable(SceneObject? _btn, bool _on)
    {
        if (_btn != null) Required.Of<Button>(_btn).SetInteractable(_on);
    }
}
