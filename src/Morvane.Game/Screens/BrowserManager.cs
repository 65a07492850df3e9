/*
 * Shows one page of ten levels at a time and turns pages through a fade. Awake finds the widgets
 * and fills arrays indexed by level minus one; Start then calls Init, which paints the opening
 * page. OnChangePage moves currPage at once and fades the holder out, and OnCompleteFadeOutItems
 * then repaints through UpdateLevels and fades the ten slots in one after another. This state is
 * static, so the static handlers can reach it, and it is cleared when the current instance is
 * destroyed.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;
using Morvane.Game.State;

namespace Morvane.Game.Screens;

/// <summary>
/// The level browser: ten pages of ten levels, each level's picture, lock, tile and save marker; the coin total,
/// the medal, the page buttons and the side-menu button. The component sits on the browser's root object.
/// </summary>
public sealed class BrowserManager : Component
{
    public const int NUM_PAGES = 10;
    public const int NUM_ITEMS_PER_PAGE = 10;
    public const float GLOW_FROM = 0.025f;
    public const float GLOW_TO = 0.5f;
    public const float FRAME_REST = 0.25f;
    public const float LOCKED_PICTURE = 0.1f;
    public const string STARS = "stars_";
    public const string STAR = "star_";
    public static readonly Color STAR_EARNED = Palette.PRIMARY;
    public static readonly Color STAR_UNEARNED = Color.white.WithAlpha(0.22f);

    public static BrowserManager? instance;
    /// <summary>
    /// Stays -1 until the first page turn; after a turn refused at either end it equals currPage.
    /// </summary>
    public static int prevPage = -1;
    public static int currPage;
    public static int maxPage;
    /// <summary>
    /// Null while no browser exists, which UpdateLevels and OnCompleteFadeOutItems take as the sign
    /// to do nothing.
    /// </summary>
    public static SceneObject? items;
    public static SwipeDirection swipeDir = SwipeDirection.None;
    /// <summary>
    /// Set by GoToLevel once a tile is accepted, so that OnChangePage refuses to turn the page
    /// while the level is being opened.
    /// </summary>
    public static bool clickToLevel;
    public static SceneObject? btnMyCoins;
    public static SceneObject? btnPrev;
    public static SceneObject? btnMedal;
    public static SceneObject? btnNext;

    // The 400 items by level, found once at creation (index 0 is level 1).
    private static readonly SceneObject?[] pictures = new SceneObject?[GameManager.NUM_LEVELS];
    private static readonly SceneObject?[] locks = new SceneObject?[GameManager.NUM_LEVELS];
    private static readonly SceneObject?[] tiles = new SceneObject?[GameManager.NUM_LEVELS];
    private static readonly SceneObject?[] saves = new SceneObject?[GameManager.NUM_LEVELS];
    private static readonly SceneObject?[] stars = new SceneObject?[GameManager.NUM_LEVELS];

    /// <summary>
    /// Statics outlive the component, so the references to scene objects, the five arrays included,
    /// must be dropped here. A new static field that holds one belongs in this list too.
    /// </summary>
    internal static void ResetStatics()
    {
        instance = null;
        prevPage = -1;
        currPage = 0;
        maxPage = 0;
        items = btnMyCoins = btnPrev = btnMedal = btnNext = null;
        swipeDir = SwipeDirection.None;
        clickToLevel = false;
        Array.Clear(pictures);
        Array.Clear(locks);
        Array.Clear(tiles);
        Array.Clear(saves);
        Array.Clear(stars);
    }

    public override void Awake()
    {
        instance = this;
        prevPage = -1;
        swipeDir = SwipeDirection.None;
        clickToLevel = false;
        items = Required.Deep(sceneObject, BrowserNames.ITEMS);
        btnMyCoins = Required.Deep(sceneObject, LevelNames.MY_COINS);
        // The results of this and similar bare lookups are dropped: they check the children at
        // creation, so that later code can look them up by the same names.
        Required.Component<Text>(btnMyCoins, LevelNames.COINS_TXT);
        Required.Child(btnMyCoins, LevelNames.COINS_ICON);
        Required.Component<Image>(btnMyCoins, LevelNames.COINS_BLINK);
        btnPrev = Required.DeepComponent<Button>(sceneObject, BrowserNames.PREV).sceneObject;
        btnMedal = Required.Deep(sceneObject, BrowserNames.MEDAL);
        btnNext = Required.DeepComponent<Button>(sceneObject, BrowserNames.NEXT).sceneObject;
        Required.Deep(sceneObject, BrowserNames.PAGE_TITLE);
        FindItems(items);
        // Must come before the two PageOf calls, which read the levels it caps.
        ClampLevels();
        currPage = PageOf(Player.currLevel);
        maxPage = PageOf(Player.maxLevel);
    }

    public override void Start()
    {
        SoundManager.Play("music_bg");
        Init();
    }

    public override void OnDestroy()
    {
        // If another browser has already taken over the instance, the static state belongs to that
        // one and is left alone.
        if (instance == this) ResetStatics();
    }

    // On the desktop the arrow keys turn the pages too, with the same refusals as the buttons.
    public override void Update()
    {
        bool left = Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.PageUp);
        bool right = Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.PageDown);
        if (!left && !right) return;
        if (ModalStack.IsCovered()) return;
        var button = left ? btnPrev : btnNext;
        // A hidden previous button is only scaled to zero and its interactable flag is untouched,
        // so the scale has to be tested as well. When both directions are pressed in one frame,
        // left wins.
        if (button == null || button.localScale.X == 0 || !Required.Of<Button>(button).IsInteractable()) return;
        OnClickButton(button);
    }

    public static void Init()
    {
        LevelManager.finishState = LevelFinishStateTypes.NONE;
        ClampLevels();
        if (btnMedal != null)
        {
            if (Player.endCode == "") btnMedal.SetInvisible();
            else
            {
                btnMedal.SetVisible();
                MainMenuManager.StartMedalPulse(btnMedal);
            }
        }
        TranslateManager.Translate();
        UpdateTxtCoins(0, false);
        Tutorial.GoToText(currPage);
        UpdateButtons();
        // Called directly, not as a tween callback: there is no earlier page to fade out when the
        // browser opens, so painting and fading in start at once.
        OnCompleteFadeOutItems();
    }

    /// <summary>The page of a level, 0..9. The daily level's negative number falls back to the highest level's
    /// page, so the browser always opens on a real page.</summary>
    public static int PageOf(int _level)
    {
        if (_level <= 0) _level = Math.Max(1, Player.maxLevel);
        // Subtracting one keeps the last level of a page on it: level 10 gives 9 / 10 = page 0,
        // level 11 gives 10 / 10 = page 1.
        return Math.Clamp((_level - 1) / NUM_ITEMS_PER_PAGE, 0, NUM_PAGES - 1);
    }

    /// <summary>
    /// Caps the top end only, so a negative current level passes through and PageOf deals with it.
    /// With a highest level past the last one, no tile would equal it and none would be treated as
    /// the level to play next.
    /// </summary>
    private static void ClampLevels()
    {
        Player.currLevel = Math.Min(Player.currLevel, GameManager.NUM_LEVELS);
        Player.maxLevel = Math.Min(Player.maxLevel, GameManager.NUM_LEVELS);
    }

    /// <summary>
    /// Fills the arrays for the whole level range, not just the opening page, which is why later
    /// code indexes them with n - 1 and no null test while items is set.
    /// </summary>
    private static void FindItems(SceneObject _items)
    {
        for (int p = 0; p < NUM_PAGES; p++) Required.Child(_items, BrowserNames.Page(p));
        for (int n = 1; n <= GameManager.NUM_LEVELS; n++)
        {
            pictures[n - 1] = Item(_items, BrowserNames.Picture(n));
            locks[n - 1] = Item(_items, BrowserNames.Lock(n));
            Required.Component<Text>(locks[n - 1]!, BrowserNames.NUMBER);
            var tile = tiles[n - 1] = Item(_items, BrowserNames.Tile(n));
            Required.Component<Text>(tile, BrowserNames.NUMBER);
            Required.Component<Image>(tile, BrowserNames.FRAME);
            saves[n - 1] = Item(_items, BrowserNames.Save(n));
            var row = stars[n - 1] = Required.Deep(_items, STARS + n);
            for (int k = 1; k <= Stars.MAX; k++) Required.Component<Image>(row, STAR + k);
        }
    }

    // A level's picture, padlock, tile or save marker: each fades in with its page.
    private static SceneObject Item(SceneObject _items, string _name) => Required.DeepComponent<FadeGroup>(_items, _name).sceneObject;

    // ---- coins ----

    public static void UpdateTxtCoins(int _updateCoins, bool _animation)
    {
        // Coins can change while no browser is loaded, or after its counter was destroyed; the
        // call then does nothing.
        if (btnMyCoins == null || btnMyCoins.isDestroyed) return;
        var txt = Required.Child(btnMyCoins, LevelNames.COINS_TXT);
        if (!_animation)
        {
            Required.Of<Text>(txt).text = Player.coins.ToString(CultureInfo.InvariantCulture);
            return;
        }
        SoundManager.Play("coins_0");
        Required.Child(btnMyCoins, LevelNames.COINS_ICON).SuperBoingScale();
        var blink = Required.Child(btnMyCoins, LevelNames.COINS_BLINK);
        var img = Required.Of<Image>(blink);
        // A blink still running is stopped and its alpha put back to 0, since the new yoyo returns
        // to whatever alpha it starts from.
        Tweens.Kill(img);
        img.color = img.color.WithAlpha(0f);
        // Two loops of 0.25 s take the alpha up to 0.75 and back. The number changes only when
        // they end, about half a second in, through OnCompleteCoinsBlink, which calls this method
        // without animation.
        img.TweenAlpha(0.75f, 0.25f).SetLoops(2, LoopType.Yoyo).OnComplete(OnCompleteCoinsBlink);
        blink.SuperBoingScale();
        SoundManager.Play("coins_1", 0.5f);
        txt.TweenShakePosition(1f, 10f, 30, 90, false, true).SetDelay(0.4f);
    }

    public static void OnCompleteCoinsBlink() => UpdateTxtCoins(0, false);

    // ---- clicks ----

    public static void OnClickButton(SceneObject _clicked)
    {
        // The side menu is left out: its veil keeps presses off the browser while it is open, and as it slides
        // away the browser answers at once.
        if (ModalStack.IsCoveredExcept(SideMenuManager.panel)) return;
        var btn = _clicked.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable()) return;
        btn.ClickButton();
        switch (_clicked.name)
        {
            case BrowserNames.SIDE_MENU: SideMenuManager.Open(); break;
            // The buttons reuse the swipe path with a made-up swipe; OnChangePage reads only its
            // direction, so the zero vectors have no effect.
            case BrowserNames.PREV: instance?.OnChangePage(new SwipeData(Vector2.Zero, Vector2.Zero, Vector2.Zero, SwipeDirection.Left)); break;
            case BrowserNames.NEXT: instance?.OnChangePage(new SwipeData(Vector2.Zero, Vector2.Zero, Vector2.Zero, SwipeDirection.Right)); break;
            case BrowserNames.MEDAL:
                // The glow loops without end, so it is stopped before leaving the scene.
                KillYoyoGlow();
                SceneManager.GoToScene(GameScenes.THE_END);
                break;
        }
    }

    // ---- pages ----

    public void OnChangePage(SwipeData _data)
    {
        if (LevelManager.IsFinished() || clickToLevel) return;
        // Left and its two diagonals go back a page; every other direction, straight up or down
        // included, counts as forward.
        swipeDir = _data.direction is SwipeDirection.Left or SwipeDirection.UpLeft or SwipeDirection.DownLeft
            ? SwipeDirection.Left
            : SwipeDirection.Right;
        maxPage = PageOf(Math.Min(Player.maxLevel, GameManager.NUM_LEVELS));
        prevPage = currPage;
        if (swipeDir == SwipeDirection.Right)
        {
            // Pages past the one holding the highest reached level stay closed: with level 37
            // reached, maxPage is 3 and page 3 is the last that opens.
            if (currPage >= maxPage) return;
            currPage++;
        }
        else
        {
            if (currPage <= 0) return;
            currPage--;
        }
        Tutorial.GoToText(currPage);
        UpdateButtons();
        // The tutorial text and buttons already follow the new currPage, while the items keep the
        // old page until this 0.2 s fade ends and the callback repaints them.
        items?.FadeOutGroupWithCallback(0.2f, 0f, OnCompleteFadeOutItems);
    }

    public static void UpdateButtons()
    {
        if (btnPrev != null)
        {
            if (currPage == 0)
            {
                // A scale tween still running on the button, such as one from its press, could
                // bring it back after it was hidden.
                Tweens.Kill(btnPrev);
                btnPrev.localScale = Vector3.Zero;
            }
            else if (btnPrev.localScale.X == 0) btnPrev.localScale = Vector3.One;
        }
        // Unlike the previous button, this one stays in view at the end and is only disabled.
        if (btnNext != null) Required.Of<Button>(btnNext).SetInteractable(currPage != maxPage);
    }

    public static void OnCompleteFadeOutItems()
    {
        if (items == null) return;
        // Has to run before the fades: it chooses which page and which tiles and locks have a size
        // at all, and the loop below changes only their alpha.
        UpdateLevels();
        for (int a = 0; a < NUM_ITEMS_PER_PAGE; a++)
        {
            int n = currPage * NUM_ITEMS_PER_PAGE + a + 1;
            // Each slot starts 0.05 s after the one before, so the tenth starts at 0.45 s and ends
            // at 0.65 s.
            float d = a * 0.05f;
            // Found at the browser's creation, with the items.
            FadeItemIn(pictures[n - 1]!, d, n > Player.maxLevel ? LOCKED_PICTURE : 1f);
            FadeItemIn(locks[n - 1]!, d, 1f);
            FadeItemIn(saves[n - 1]!, d, 1f);
            FadeItemIn(tiles[n - 1]!, d, 1f);
        }
        // The page turn left the holder faded out; without this the slots would fade in unseen
        // inside it.
        items.FadeInGroup(0f, 0f);
    }

    private static void FadeItemIn(SceneObject _item, float _delay, float _alpha)
    {
        _item.SetAlpha(0f);
        // Quick page turns can leave an earlier fade running on the same item, which would compete
        // with the new one.
        Tweens.Kill(Required.Of<FadeGroup>(_item));
        _item.FadeInGroupToAlpha(0.2f, _delay, _alpha);
    }

    public static void UpdateLevels()
    {
        // The items are found with the browser; without it there is nothing to show.
        if (items == null) return;
        for (int p = 0; p < NUM_PAGES; p++)
            Required.Child(items, BrowserNames.Page(p)).localScale = p == currPage ? Vector3.One : Vector3.Zero;
        for (int n = 1; n <= GameManager.NUM_LEVELS; n++)
        {
            var p = pictures[n - 1]!;
            p.localScale = (n - 1) / NUM_ITEMS_PER_PAGE == currPage ? new Vector3(PictureScale(n)) : Vector3.Zero;
        }
        for (int a = 0; a < NUM_ITEMS_PER_PAGE; a++)
        {
            int n = currPage * NUM_ITEMS_PER_PAGE + a + 1;
            var label = n.ToString(CultureInfo.InvariantCulture);
            var lck = locks[n - 1]!;
            var tile = tiles[n - 1]!;
            Required.Component<Text>(lck, BrowserNames.NUMBER).text = label;
            Required.Component<Text>(tile, BrowserNames.NUMBER).text = label;
            // Padlock and tile exclude each other. With highest level 37, page 3 shows tiles on 31
            // to 37 and padlocks on 38 to 40.
            lck.localScale = n > Player.maxLevel ? Vector3.One : Vector3.Zero;
            var frame = Required.Component<Image>(tile, BrowserNames.FRAME);
            // Stops a glow left from an earlier paint and restores the resting alpha; only the
            // highest level's frame may start glowing again below.
            Tweens.Kill(frame);
            frame.color = frame.color.WithAlpha(FRAME_REST);
            if (n == Player.maxLevel)
            {
                tile.localScale = Vector3.One;
                if (Player.endCode == "") StartGlow(frame);
            }
            else tile.localScale = n < Player.maxLevel ? Vector3.One : Vector3.Zero;
            var save = saves[n - 1]!;
            if (Player.GetAutoCopyMap(n) != "") save.SetVisible();
            else save.SetInvisible();
            ShowStars(n);
        }
        if (instance != null) Ui.SetPair(Required.Deep(instance.sceneObject, BrowserNames.PAGE_TITLE), ScreenTexts.PageTitle(currPage));
    }

    /// <summary>How many stars level _n has earned: solved, within a quarter of the par, at the par.</summary>
    public static int StarsOf(int _n)
    {
        // A level counts as solved once a higher one is reached. The last level has none above it,
        // so a non-empty end code stands as its proof.
        bool solved = _n < Player.maxLevel || (_n == GameManager.NUM_LEVELS && Player.endCode != "");
        return Stars.For(solved, Player.GetRecord(_n, 0), LevelRecords.Par(_n));
    }

    private static void ShowStars(int _n)
    {
        var row = stars[_n - 1]!;
        int earned = _n > Player.maxLevel ? 0 : StarsOf(_n);
        // Hides the whole row, so an unsolved level shows no empty stars; from one star up, the
        // unearned ones appear dimmed.
        if (earned == 0)
        {
            row.SetInvisible();
            return;
        }
        row.SetVisible();
        for (int k = 1; k <= Stars.MAX; k++)
        {
            Required.Component<Image>(row, STAR + k).color = k <= earned ? STAR_EARNED : STAR_UNEARNED;
        }
    }

    private static void StartGlow(Image _frame)
    {
        // Sets the low end of the pulse: the endless yoyo swings between this alpha and GLOW_TO,
        // half a second each way, until the frame's tweens are killed.
        _frame.color = _frame.color.WithAlpha(GLOW_FROM);
        _frame.TweenAlpha(GLOW_TO, 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The authored size of each level's picture.</summary>
    public static float PictureScale(int _level) => _level switch
    {
        10 or 20 => 1.3f,
        30 or 90 or 100 => 1.2f,
        40 or 50 or 70 or 80 => 1.25f,
        60 => 1.0f,
        _ => 0.9f,
    };

    public static void KillYoyoGlow()
    {
        // Covers just the current page's tiles, so it relies on currPage still being the page that
        // is shown.
        for (int a = 0; a < NUM_ITEMS_PER_PAGE; a++)
        {
            int n = currPage * NUM_ITEMS_PER_PAGE + a + 1;
            // No tiles while the browser is not loaded.
            var tile = tiles[n - 1];
            if (tile != null) Tweens.Kill(Required.Component<Image>(tile, BrowserNames.FRAME));
        }
    }

    /// <summary>The click of a level tile.</summary>
    public static void GoToLevel(SceneObject _tile)
    {
        var btn = _tile.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable()) return;
        // The side menu is left out, as for the browser's buttons.
        if (ModalStack.IsCoveredExcept(SideMenuManager.panel)) return;
        clickToLevel = true;
        btn.ClickButton();
        KillYoyoGlow();
        var frame = Required.Component<Image>(_tile, BrowserNames.FRAME);
        frame.color = frame.color.WithAlpha(FRAME_REST);
        // The level is read back from the label that UpdateLevels wrote on the tile, so that text
        // must remain a plain invariant number.
        var txt = Required.Component<Text>(_tile, BrowserNames.NUMBER).text;
        if (!int.TryParse(txt, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) return;
        Player.currLevel = level;
        SceneManager.GoToScene(GameScenes.Level(level));
    }

    public static void LoadLevel(int _world, int _level)
    {
        // Set before the scene change; a browser opened later picks its page from this value.
        // Unlike GoToLevel, no button or dialog is checked here.
        Player.currLevel = _level;
        SceneManager.GoToScene(GameScenes.Level(_level));
    }
}
