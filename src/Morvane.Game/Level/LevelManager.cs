/*
 * Holds the play state of the current level in statics that other classes read directly. Awake
 * finds the buttons and resets the state, Start prepares sound, texts and reports through Init,
 * and play ends in Finish, reached from OnCompleteLevel or OnTimeOut. A coin change enters at
 * UpdateTxtCoins, may slide in the reward panel, then animates the counter, and the end of the
 * blink redraws the balance. OnClickButton picks an action by the clicked object's name; the ways
 * out lock the board before they ask for the next scene.
 */
using System.Globalization;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Controls;
using Morvane.Game.Engagement;
using Morvane.Game.Online;
using Morvane.Game.Scenes;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;
using Morvane.Game.State;

namespace Morvane.Game.Level;

/// <summary>
/// One level from its start to its end: the play state and why play finished, the level title, the coin counter
/// and its reward animation, the level screen's buttons and the ways out of the level.
/// </summary>
public sealed partial class LevelManager : Component
{
    /// <summary>Levels whose completion never shows the completion message.</summary>
    private static readonly int[] noMessageLevels = { 38, 58, 78 };
    private static readonly string[] COIN_PARTS =
        { LevelNames.COINS_TXT, LevelNames.COINS_ICON, LevelNames.COINS_BLINK, LevelNames.COINS_ANIM };

    public static LevelManager? instance;
    public static LevelStateTypes state;
    /// <summary>
    /// The state before the latest ChangeState, even when the state was set to the same value: two
    /// Pause calls in a row leave PAUSE in both fields.
    /// </summary>
    public static LevelStateTypes prevState;
    /// <summary>
    /// IsFinished goes by this field, not by state.
    /// </summary>
    public static LevelFinishStateTypes finishState;
    public static Button? btnSideMenu;
    public static Button? btnMyCoins;
    public static Button? btnUndo;
    public static Button? btnRetry;

    /// <summary>
    /// The empty delegate keeps the event from being null, so ChangeState can raise it with no
    /// listeners. It carries no arguments; handlers read state and prevState.
    /// </summary>
    public static event Action OnLevelManagerChangeStateEvent = delegate { };

    public override void Awake()
    {
        instance = this;
        var parent = Required.Parent(sceneObject);
        btnSideMenu = Required.Component<Button>(parent, LevelNames.SIDE_MENU);
        btnMyCoins = Required.Component<Button>(parent, LevelNames.MY_COINS);
        btnUndo = Required.Component<Button>(parent, LevelNames.UNDO);
        btnRetry = Required.Component<Button>(parent, LevelNames.RETRY);
        // Looked up again when the coins change; checked here so a screen built without them fails at its build.
        Required.Child(parent, LevelNames.TXT_LEVEL);
        foreach (var part in COIN_PARTS) Required.Child(btnMyCoins.sceneObject, part);
        // Assigned directly, so listeners are not told of the reset.
        prevState = state = LevelStateTypes.INTRO;
        finishState = LevelFinishStateTypes.NONE;
    }

    public override void Start() => Init();

    public override void OnDestroy()
    {
        // If another LevelManager has already taken over, this one must not clear its reference or
        // kill its tweens.
        if (instance != this) return;
        instance = null;
        // Nothing of this level may keep animating into the next scene.
        Tweens.KillAll();
    }

    /// <summary>The level starts: its music, the buttons, title and coins, the start report.</summary>
    public static void Init()
    {
        SoundManager.Stop("music_bg");
        SoundManager.Play(SoundManager.AMBIENT);
        SoundManager.Play(LevelMusic());
        btnUndo?.SetInteractable(false);
        btnRetry?.SetInteractable(false);
        // Retry starts enabled only on a numbered level that has a stored map copy; undo starts
        // disabled in every case.
        if (Player.currLevel > 0 && Player.GetAutoCopyMap(Player.currLevel) != "") btnRetry?.SetInteractable(true);
        UpdateTxtLevel();
        UpdateTxtCoins(0, false);
        // Before the start report: it may count the start, never the snapshot the records look at.
        LevelRecords.Begin();
        PhpManager.TryLevel();
        TranslateManager.Translate();
        AnalyticsManager.LevelStart();
    }

    /// <summary>"music_0", "music_1" or "music_2" by the level number.</summary>
    public static string LevelMusic() => "music_" + (Math.Abs(Player.currLevel) % 3).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Listeners of the state change run before the board is locked.
    /// </summary>
    public static void Pause()
    {
        ChangeState(LevelStateTypes.PAUSE);
        BoardManager.Lock();
    }

    /// <summary>
    /// Goes to PLAYING whatever prevState holds; it does not restore the earlier state.
    /// </summary>
    public static void Resume()
    {
        ChangeState(LevelStateTypes.PLAYING);
        BoardManager.Unlock();
    }

    /// <summary>
    /// Both fields are updated before the event, so a handler sees the complete transition.
    /// </summary>
    public static void ChangeState(LevelStateTypes _state)
    {
        prevState = state;
        state = _state;
        OnLevelManagerChangeStateEvent();
    }

    public static bool IsFinished() => finishState != LevelFinishStateTypes.NONE;

    public static void Finish(LevelFinishStateTypes _finishState)
    {
        // Raises the event before finishState is assigned: on the first finish, a listener that
        // calls IsFinished during it still gets false.
        ChangeState(LevelStateTypes.FINISH);
        finishState = _finishState;
        SoundManager.Stop("music");
        SoundManager.Stop(SoundManager.AMBIENT);
        btnSideMenu?.sceneObject.FadeOutGroup(0.5f, 2f);
        btnUndo?.sceneObject.FadeOutGroup(0.5f, 2f);
        btnRetry?.sceneObject.FadeOutGroup(0.5f, 2f);
        Tutorial.FadeOutAllTexts();
        var rotate = RotateMapManager.instance;
        if (rotate != null && !rotate.isDestroyed) rotate.sceneObject.FadeOutGroup(0.5f, 2f);
    }

    /// <summary>Every player cube has left through its goal.</summary>
    public static void OnCompleteLevel()
    {
        // Comes first so that the records and GameManager run with finishState already COMPLETED.
        Finish(LevelFinishStateTypes.COMPLETED);
        LevelRecords.OnSolved();
        GameManager.OnCompleteLevel();
        // OnTimeOut has no such step, so a timeout leaves these three as they were. The curtain's
        // retry is a separate button and is not touched here.
        btnSideMenu?.SetInteractable(false);
        btnUndo?.SetInteractable(false);
        btnRetry?.SetInteractable(false);
    }

    public static void OnTimeOut() => Finish(LevelFinishStateTypes.TIMEOUT);

    public static void UpdateTxtLevel()
    {
        // Being static, this can be called with no live level screen, and then there is no title
        // to write.
        if (instance == null || instance.isDestroyed) return;
        var txt = Required.Child(Required.Parent(instance.sceneObject), LevelNames.TXT_LEVEL);
        // Zero and below stand for the daily level, which has a name instead of a number.
        if (Player.currLevel <= 0)
        {
            Ui.SetPair(txt, "RETO DIARIO", "DAILY LEVEL");
            return;
        }
        var n = Player.currLevel.ToString(CultureInfo.InvariantCulture);
        Ui.SetPair(txt, "NIVEL " + n, "LEVEL " + n);
    }

    // ---- coins ----

    private static SceneObject? CoinChild(string _name) =>
        btnMyCoins != null && !btnMyCoins.isDestroyed ? Required.Child(btnMyCoins.sceneObject, _name) : null;

    /// <summary>
    /// Gives null when the coin button is absent or destroyed, so callers can skip their effect on
    /// a screen that is gone.
    /// </summary>
    private static T? CoinPart<T>(string _name) where T : class =>
        btnMyCoins != null && !btnMyCoins.isDestroyed ? Required.Component<T>(btnMyCoins.sceneObject, _name) : null;

    /// <summary>Shows the balance; with an animation a reward first slides in the curtain's coin panel.</summary>
    public static void UpdateTxtCoins(int _updateCoins, bool _animation)
    {
        if (btnMyCoins == null || btnMyCoins.isDestroyed) return;
        // The amount is ignored here: the text comes from Player.coins, so the balance must be
        // changed before this call.
        if (!_animation)
        {
            Required.Component<Text>(btnMyCoins.sceneObject, LevelNames.COINS_TXT).text =
                Player.coins.ToString(CultureInfo.InvariantCulture);
            return;
        }
        // Only a gain uses the reward panel. A cost such as -5, or zero, goes straight to the
        // counter.
        if (_updateCoins <= 0)
        {
            OnCompleteMoveCoinsComplete(_updateCoins);
            return;
        }
        var coin = BackgroundManager.txtCoin;
        var coins = BackgroundManager.txtCoins;
        // The singular has its own label, shown with the text it already has; 20 writes "+20
        // coins" into the plural one.
        if (_updateCoins == 1)
        {
            coin?.SetVisible();
            coins?.SetInvisible();
        }
        else
        {
            coin?.SetInvisible();
            if (coins != null)
            {
                coins.SetVisible();
                var n = _updateCoins.ToString(CultureInfo.InvariantCulture);
                Ui.SetPair(coins, "+" + n + " monedas", "+" + n + " coins");
            }
        }
        SoundManager.Play("complete", 2.5f);
        var panel = BackgroundManager.coinsCompleteLevel;
        // Without a panel the counter must still run, since the end of its blink is what redraws
        // the balance.
        if (panel == null || panel.rect == null)
        {
            OnCompleteMoveCoinsComplete(_updateCoins);
            return;
        }
        // Travels from its parked place to x = 0: a delay of 2.5 plus 0.5 of movement, so the
        // counter starts at 3.
        panel.TweenAnchorPos(new System.Numerics.Vector2(0, panel.rect.anchoredPosition.Y), 0.5f).SetDelay(2.5f)
            .OnComplete(() => OnCompleteMoveCoinsComplete(_updateCoins));
    }

    /// <summary>The counter shows the change: icon pop, blink, shake and the floating amount.</summary>
    public static void OnCompleteMoveCoinsComplete(int _updateCoins)
    {
        SoundManager.Play("coins_0");
        CoinChild(LevelNames.COINS_ICON)?.SuperBoingScale();

        var blink = CoinChild(LevelNames.COINS_BLINK);
        if (blink != null)
        {
            // Cannot be null here: CoinChild has just found the same object through the same
            // button check.
            var blinkImage = CoinPart<Image>(LevelNames.COINS_BLINK)!;
            blink.SetAlpha(0f);
            // Two yoyo loops go up to 0.75 and back to 0, taking 0.5 in all. The old balance stays
            // on show until the completion callback rewrites it.
            blinkImage.TweenAlpha(0.75f, 0.25f).SetLoops(2, LoopType.Yoyo).OnComplete(OnCompleteCoinsBlink);
            blink.SuperBoingScale();
        }
        else OnCompleteCoinsBlink();

        SoundManager.Play("coins_1", 0.5f);
        CoinChild(LevelNames.COINS_TXT)?.TweenShakePosition(1f, 10f, 30, 90, false, true).SetDelay(0.4f);

        var anim = CoinChild(LevelNames.COINS_ANIM);
        if (anim == null) return;
        var animText = CoinPart<Text>(LevelNames.COINS_ANIM)!;
        var n = _updateCoins.ToString(CultureInfo.InvariantCulture);
        // A negative number brings its own sign: 5 gives "+5" and -5 gives "-5".
        animText.text = _updateCoins > 0 ? "+" + n : n;
        // With no change the amount neither moves nor fades in.
        if (_updateCoins == 0) return;
        var p = anim.localPosition;
        // The previous run left it at 55 or -55; each float has to start from 0 again.
        anim.localPosition = new System.Numerics.Vector3(p.X, 0, p.Z);
        anim.TweenLocalMoveY(_updateCoins > 0 ? 55f : -55f, 2.4f);
        animText.TweenAlpha(1f, 2.4f);
        // The rise and fade-in end at 2.4, the amount then holds until 3.4 and is gone at 3.65.
        animText.TweenAlpha(0f, 0.25f).SetDelay(3.4f);
    }

    public static void OnCompleteCoinsBlink()
    {
        // Takes the branch without animation, which ends the chain instead of starting it again.
        UpdateTxtCoins(0, false);
        var message = BackgroundManager.messageCompleteLevel;
        // After a reward the message waits for this point; with no reward MoveCurtainComplete
        // shows it. The finishState test keeps coins spent during play from bringing it up.
        if (finishState == LevelFinishStateTypes.COMPLETED && message != null && ShowsMessage(Player.currLevel))
        {
            message.SetVisible();
            message.GetComponent<FadeGroup>()?.TweenAlpha(1f, 0.1f);
        }
    }

    /// <summary>Whether completing the level shows the completion message.</summary>
    public static bool ShowsMessage(int _level) => Array.IndexOf(noMessageLevels, _level) < 0;

    // ---- buttons ----

    /// <summary>True while a panel over the level takes the level screen's buttons. The solved-map preview is
    /// left out: its booster panel holds the buttons while it is up, and once the player has seen enough they
    /// answer while the copy returns to the current position.</summary>
    public static bool IsCovered() => ModalStack.IsCoveredExcept(SolvedMapManager.instance?.sceneObject);

    /// <summary>
    /// Serves the level screen's buttons and the curtain's. A covered screen or a disabled button
    /// stops the click before ClickButton, and a name without a case does nothing more after it.
    /// </summary>
    public static void OnClickButton(SceneObject _clicked)
    {
        var button = _clicked.GetComponent<Button>();
        if (button == null || IsCovered() || !button.IsInteractable()) return;
        button.ClickButton();
        switch (_clicked.name)
        {
            case LevelNames.SIDE_MENU:
                // The design version of the daily level logs its full and partial map where the
                // others open the side menu.
                if (SceneManager.IsOnDesignDailyLevel())
                {
                    Log.Info(BoardManager.GetParseEntireMap());
                    Log.Info(BoardManager.GetParsePartialMap());
                }
                else SideMenuManager.Open();
                break;
            case LevelNames.UNDO: UndoManager.Open(); break;
            // The curtain's retry has the same name.
            case LevelNames.RETRY: RetryManager.Open(); break;
            case CurtainNames.NEXT_LEVEL: NextLevel(); break;
            case CurtainNames.CONTINUE_MAX_LEVEL: ContinueMaxLevel(); break;
            case CurtainNames.BROWSER: GoToBrowser(); break;
            case "btnMainMenu": GoToMainMenu(); break;
            case CurtainNames.MEDAL: SceneManager.GoToScene(GameScenes.THE_END); break;
            case "btnSaveMap": BoardManager.SaveMap(); break;
            case "btnLoadMap": BoardManager.LoadPartialMap(BoardManager.autoCopyMap); break;
        }
    }

    // ---- ways out ----

    private static void StopAndLock()
    {
        SoundManager.Stop("music");
        SoundManager.Stop(SoundManager.AMBIENT);
        BoardManager.Lock();
    }

    public static void NextLevel()
    {
        StopAndLock();
        // The last level has no successor; there the curtain shows the medal button in place of
        // this one.
        if (Player.currLevel >= GameManager.NUM_LEVELS) return;
        // Must come before the increment, because the event reads Player.currLevel: leaving level
        // 7 sends level_end with 7, then level_up with 8.
        AnalyticsManager.LevelEnd();
        Player.currLevel++;
        AnalyticsManager.OnLevelUp();
        SceneManager.GoToScene(LevelScene(Player.currLevel));
    }

    public static void ContinueMaxLevel()
    {
        StopAndLock();
        // Set before the scene is chosen, since LevelScene is given this number. From the daily
        // level it replaces a value of zero or below.
        Player.currLevel = Player.maxLevel;
        SceneManager.GoToScene(LevelScene(Player.currLevel));
    }

    public static void RetryLevel()
    {
        StopAndLock();
        // A completed level is not reported as left; one that is unfinished or timed out is.
        if (finishState != LevelFinishStateTypes.COMPLETED) PhpManager.LeaveLevel();
        SceneManager.GoToScene(Player.currLevel <= 0 ? GameScenes.DAILY_LEVEL : LevelScene(Player.currLevel));
        AnalyticsManager.OnLevelRetry();
    }

    public static void GoToBrowser()
    {
        StopAndLock();
        SceneManager.GoToScene(GameScenes.BROWSER);
    }

    public static void GoToMainMenu()
    {
        // Leaving the daily level for the main menu does not stop these sounds, which is why
        // StopAndLock is not used here.
        if (Player.currLevel > 0)
        {
            SoundManager.Stop("music");
            SoundManager.Stop(SoundManager.AMBIENT);
        }
        BoardManager.Lock();
        SceneManager.GoToScene(GameScenes.MAIN_MENU);
    }

    public static string LevelScene(int _level) => GameScenes.Level(_level);

    /// <summary>Back to the state a fresh process starts in.</summary>
    public static void ResetStatics()
    {
        instance = null;
        prevState = state = LevelStateTypes.INTRO;
        finishState = LevelFinishStateTypes.NONE;
        btnSideMenu = btnMyCoins = btnUndo = btnRetry = null;
        // Drops every subscriber, so listeners have to subscribe again after a reset.
        OnLevelManagerChangeStateEvent = delegate { };
    }
}
