using System.Globalization;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;
using Morvane.Game.State;
using Morvane.Rules.Levels;

namespace Morvane.Game.Scenes;

/// <summary>
/// The level scenes: "Level_" + number from the level files, "Level_daily" with the board from the day's map, and
/// the daily-level design scenes (any "Level_" name with a "-"). Each holds the board and the camera, the level
/// screen (top bar with the side menu, title, moves and coins; undo, retry and the rotate knob at the bottom; the
/// key hints), the completion curtain, the undo and retry offers, the background particles, the booster, tutorial
/// and preview holders, and the side menu, settings and blocking overlay.
/// </summary>
public static class LevelScene
{
    public const string PREFIX = "Level_";
    public const string DAILY = "Level_daily";
    /// <summary>Room for every daily board: X and Z from −32 to 31.</summary>
    public static readonly CellRect DAILY_CELLS = CellRect.DAILY;
    public const int PARTICLES = 24;

    /// <summary>The tutorial card's width is TUTORIAL_BASE plus this share of the window's width.</summary>
    private const float TUTORIAL_GROWTH = 0.137f, TUTORIAL_BASE = 980 - TUTORIAL_GROWTH * 1080;
    /// <summary>Undo and retry: 60 in from the reference column's sides.</summary>
    private const float BOTTOM_BAR_X = 1080 / 2 - 60 - 150 / 2;
    /// <summary>Their lower edge clears the two lines of key hints under them; their tops meet the rotate track's.</summary>
    private const float BOTTOM_BAR_Y = 120;

    public const int BACK_ORDER = -10;
    public const int SCREEN_ORDER = 0;
    public const int CURTAIN_ORDER = 25;
    /// <summary>Above the curtain: its retry button opens the retry offer too.</summary>
    public const int OFFERS_ORDER = 30;

    /// <summary>Installs the resolver for every level scene: numbered, daily and design.</summary>
    public static void RegisterAll() => SceneCatalog.SetResolver(Resolve);

    public static Action? Resolve(string _name)
    {
        if (!_name.StartsWith(PREFIX, StringComparison.Ordinal)) return null;
        if (_name == DAILY) return BuildDaily;
        if (_name.Contains('-')) return () => BuildDesign(_name);
        var number = _name.AsSpan(PREFIX.Length);
        if (number.Length == 0 || number[0] == '0' || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return null;
        var file = LevelLibrary.Get(n);
        return file == null ? null : () => BuildNumbered(file);
    }

    public static void BuildNumbered(LevelFile _file)
    {
        BoardBuilder.Build(_file);
        BuildAround(_file.minMoves, false, _file);
    }

    public static void BuildDaily()
    {
        BoardBuilder.BuildEmpty(DAILY_CELLS, Vector3.Zero);
        BuildAround(GameManager.dailyLevel?.minMoves ?? 0, true);
    }

    /// <summary>A working scene for daily boards: the day's board if there is one, else an empty grid; the side
    /// menu button writes the board's texts to the log.</summary>
    public static void BuildDesign(string _name)
    {
        var file = new LevelFile { cells = DAILY_CELLS };
        var board = BoardBuilder.Build(file);
        var map = GameManager.dailyLevel?.map;
        if (!string.IsNullOrEmpty(map)) board.AddComponent<DesignBoardLoader>().map = map;
        BuildAround(0, false);
    }

    // Everything of a level scene but the board, which is built first so the managers find it when they wake.
    private static void BuildAround(int _minMoves, bool _daily, LevelFile? _file = null)
    {
        var cameraObject = new SceneObject("Main Camera");
        var cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        Camera.main = cam;
        cameraObject.AddComponent<CameraRig>();
        var center = World.FindObjectByName(BoardManager.CENTER);
        var cameraManager = new SceneObject("CameraManager").AddComponent<CameraManager>();
        cameraManager.center = center;
        new SceneObject("MouseManager").AddComponent<MouseManager>();

        var preview = new SceneObject("SolvedMap");
        new SceneObject(BoardManager.SQUARES_GROUP, preview);
        new SceneObject(BoardManager.PIECES_GROUP, preview);
        preview.AddComponent<SolvedMapManager>();
        // Hidden until a preview opens it, as the offers are until offered.
        preview.localScale = Vector3.Zero;

        Particles();
        LevelScreen(_minMoves, _file, _daily);
        Offer(OfferNames.UNDO_PANEL, OfferNames.UNDO, LevelTexts.UNDO_TITLE, LevelTexts.UNDO, Sprites.UNDO, true);
        Offer(OfferNames.RETRY_PANEL, OfferNames.RETRY, LevelTexts.RETRY_TITLE, LevelTexts.RETRY, Sprites.RETRY, false);
        Curtain(_daily);

        SideMenuPanel.Build();
        SettingsPanel.Build();
        SecurityPanel.Build(false);
        GameServices.AddTo();
    }

    // ---- the level screen ----

    private static void LevelScreen(int _minMoves, LevelFile? _file, bool _daily)
    {
        var canvas = Ui.Canvas(LevelNames.CANVAS, SCREEN_ORDER);
        // Over the whole window: the top bar's ends sit at the window's corners, so a landscape window keeps the
        // side-menu button and the coins at its edges; everything else is placed from the centre line.
        var screen = Ui.Stretch(canvas, LevelNames.SCREEN);

        var side = Ui.RoundButton(screen, LevelNames.SIDE_MENU, Sprites.MENU, new Vector2(40, -40), 130, Anchor.TOP_LEFT);
        Ui.OnClick(side, LevelManager.OnClickButton);
        LevelCoinCounter(screen);

        // "RETO DIARIO" and "DAILY LEVEL" are longer than any level number: a smaller size keeps them clear of the coins.
        Ui.TextPair(screen, LevelNames.TXT_LEVEL, "NIVEL", "LEVEL", _daily ? 58 : TypeSize.LEVEL_TITLE, Palette.TEXT_LIGHT,
            new Vector2(560, 100), new Vector2(0, -55), true, TextAnchor.MiddleCenter, Anchor.TOP);
        var moves = Ui.TextPair(screen, LevelNames.TXT_MOVES, "", "", TypeSize.BODY, Palette.TEXT_DIM, new Vector2(560, 60),
            new Vector2(0, -150), false, TextAnchor.MiddleCenter, Anchor.TOP);
        moves.AddComponent<MovesDisplay>().minMoves = _minMoves;

        // The tutorial's texts go in this card-sized holder under the top bar; it grows a little with the window's
        // width: 980 on the phone-wide reference, about 1300 in a 16:9 landscape window.
        var tutorial = Ui.Rect(screen, LevelNames.TUTORIAL, new Vector2(TUTORIAL_BASE, 240), new Vector2(0, -230), Anchor.TOP);
        tutorial.rect!.anchorMin = new Vector2(0.5f - TUTORIAL_GROWTH / 2, 1);
        tutorial.rect.anchorMax = new Vector2(0.5f + TUTORIAL_GROWTH / 2, 1);
        TutorialTexts.Build(tutorial, _file);

        // The bottom bar stays beside the rotate control, in the phone-wide column.
        var undo = Ui.RoundButton(screen, LevelNames.UNDO, Sprites.UNDO, new Vector2(-BOTTOM_BAR_X, BOTTOM_BAR_Y), 150, Anchor.BOTTOM);
        Ui.OnClick(undo, LevelManager.OnClickButton);
        var retry = Ui.RoundButton(screen, LevelNames.RETRY, Sprites.RETRY, new Vector2(BOTTOM_BAR_X, BOTTOM_BAR_Y), 150, Anchor.BOTTOM);
        Ui.OnClick(retry, LevelManager.OnClickButton);
        foreach (var b in new[] { undo, retry })
        {
            var glow = Ui.Image(b, LevelNames.STUCK_GLOW, new Vector2(250, 250), Vector2.Zero, Palette.PRIMARY.WithAlpha(0f), Sprites.GLOW);
            glow.sceneObject.SetAsFirstSibling();
        }
        StuckCard(screen);

        RotateControl(screen);

        // Two lines of small print, even where small windows draw it larger than the canvas would.
        var keys = Ui.TextPair(screen, LevelNames.KEY_HINTS, LevelTexts.KEYS, TypeSize.SMALL, Palette.TEXT_DIM,
            new Vector2(1040, 110), new Vector2(0, 0), false, TextAnchor.MiddleCenter, Anchor.BOTTOM);
        keys.localScale = Vector3.Zero;

        var managers = new SceneObject(LevelNames.MANAGERS, screen);
        managers.AddComponent<LevelManager>();
        managers.AddComponent<MovesManager>();
        managers.AddComponent<KeyboardControls>();
        managers.AddComponent<StuckSignal>();
        // After the level manager: its start applies the language, which hides every tutorial text.
        tutorial.AddComponent<Tutorial>();

        // The booster panels and the "used" icons hang here.
        BoosterPanels.Build(canvas);
    }

    // Said calmly above the bottom bar when the position has no way out; it takes no presses.
    private static void StuckCard(SceneObject _screen)
    {
        var card = Ui.Card(_screen, LevelNames.STUCK_SIGNAL, new Vector2(960, 150), new Vector2(0, 290), true, Anchor.BOTTOM);
        card.GetComponent<Image>()!.raycastTarget = false;
        Ui.Icon(card, "icon", Sprites.INFO, 70, Palette.PRIMARY, new Vector2(-400, 0));
        Ui.TextPair(card, "txt", LevelTexts.STUCK, TypeSize.BODY, Palette.TEXT_LIGHT, new Vector2(800, 130), new Vector2(50, 0));
        card.SetAlpha(0f);
        card.localScale = Vector3.Zero;
    }

    private static void LevelCoinCounter(SceneObject _screen)
    {
        var coins = CoinCounter.Build(_screen);
        // The change floats from the counter's middle (local height 0) up or down by 55: the pivot sits there.
        coins.rect!.pivot = new Vector2(0.5f, 0.5f);
        coins.rect.anchoredPosition = CoinCounter.OFFSET - CoinCounter.SIZE / 2;
        var anim = Ui.Text(coins, LevelNames.COINS_ANIM, "", TypeSize.BUTTON, Palette.PRIMARY, new Vector2(260, 80), Vector2.Zero, true);
        anim.color = anim.color.WithAlpha(0f);
        Ui.OnClick(coins, LevelManager.OnClickButton);
    }

    private static void RotateControl(SceneObject _screen)
    {
        var track = Ui.Image(_screen, LevelNames.ROTATE, new Vector2(560, 120), new Vector2(0, 150), Palette.SECONDARY,
            "", 60, Anchor.BOTTOM, true);
        track.color = track.color.WithAlpha(0.7f);
        var control = track.sceneObject;
        control.AddComponent<FadeGroup>();
        Ui.Icon(control, "arrowLeft", Sprites.ARROW_LEFT, 54, Palette.TEXT_DIM, new Vector2(-225, 0));
        Ui.Icon(control, "arrowRight", Sprites.ARROW_RIGHT, 54, Palette.TEXT_DIM, new Vector2(225, 0));
        var knob = Ui.Image(control, LevelNames.KNOB, new Vector2(130, 130), Vector2.Zero, Color.white,
            Sprites.CIRCLE, 65, Anchor.CENTER, true);
        Ui.Icon(knob.sceneObject, "icon", Sprites.ROTATE, 70, Palette.INK);
        control.AddComponent<RotateMapManager>();
    }

    // ---- the offers ----

    private static void Offer(string _name, string _confirm, Bilingual _title, Bilingual _label, string _icon, bool _undo)
    {
        var canvas = Ui.Canvas(_name + "Canvas", OFFERS_ORDER);
        var panel = Ui.StretchGroup(canvas, _name);
        Ui.Veil(panel);
        Ui.Card(panel, "card", new Vector2(900, 640), Vector2.Zero, true);
        var one = Ui.Rect(panel, OfferNames.ONE, new Vector2(900, 640));
        Ui.TextPair(one, "txtTitle", _title, TypeSize.BODY, Palette.TEXT_LIGHT, new Vector2(760, 220), new Vector2(0, 140),
            true);
        var side = Ui.RoundButton(one, OfferNames.SIDE_MENU, Sprites.MENU, new Vector2(-330, -200), 120);
        Ui.Rect(panel, OfferNames.TWO, new Vector2(900, 640)).localScale = Vector3.Zero;
        var close = Ui.RoundButton(panel, OfferNames.CLOSE, Sprites.CLOSE, new Vector2(390, 260), 110);
        var confirm = Ui.Button(panel, _confirm, new Vector2(520, 150), new Vector2(70, -200), ButtonStyle.PRIMARY,
            _label, _icon);
        var counter = Ui.Button(panel, OfferNames.COUNTER, new Vector2(520, 150), new Vector2(70, -200), ButtonStyle.SECONDARY,
            "", "");
        counter.localScale = Vector3.Zero;
        Action<SceneObject> handler = _undo ? UndoManager.OnClickButton : RetryManager.OnClickButton;
        foreach (var b in new[] { side, close, confirm, counter }) Ui.OnClick(b, handler);
        if (_undo) panel.AddComponent<UndoManager>();
        else panel.AddComponent<RetryManager>();
        // Hidden until opened: shown at the build, the level's first frame found an offer up before it started.
        panel.localScale = Vector3.Zero;
    }

    // ---- the curtain ----

    // The curtain card keeps its height so it covers the board; its rows, as distances from its top edge, fill it
    // down to the message (rate and social buttons) at its foot, with the countdown above the message on the daily.
    private const float CURTAIN_TOP = 700, CURTAIN_HEIGHT = 1280;
    private readonly record struct CurtainRows(float title, float nick, float record, float newRecord, float coins,
        float next, float retry, float countdown, float message);
    private static readonly CurtainRows NUMBERED_ROWS = new(125, 200, 262, 320, 430, 615, 810, 0, 1070);
    private static readonly CurtainRows DAILY_ROWS = new(105, 178, 236, 290, 392, 562, 742, 878, 1100);

    /// <summary>The completion curtain with its manager; returns its "background".</summary>
    public static SceneObject Curtain(bool _daily)
    {
        var canvas = Ui.Canvas(CurtainNames.CANVAS, CURTAIN_ORDER);
        var background = Ui.Stretch(canvas, CurtainNames.BACKGROUND);

        var rows = _daily ? DAILY_ROWS : NUMBERED_ROWS;
        float centre = CURTAIN_TOP - CURTAIN_HEIGHT / 2;
        // Card-local height of a row.
        static float Row(float _fromTop) => CURTAIN_HEIGHT / 2 - _fromTop;

        var complete = Ui.Card(background, CurtainNames.COMPLETE, new Vector2(1040, CURTAIN_HEIGHT), new Vector2(3000, centre), true);
        Ui.TextPair(complete, CurtainNames.TXT_TITLE, _daily ? LevelTexts.DAILY_COMPLETE : LevelTexts.LEVEL_COMPLETE,
            TypeSize.TITLE, Palette.PRIMARY, new Vector2(980, 150), new Vector2(0, Row(rows.title)), true);
        Ui.Text(complete, CurtainNames.TXT_NICK, Player.nick, TypeSize.BODY, Palette.TEXT_DIM, new Vector2(900, 70),
            new Vector2(0, Row(rows.nick)));
        // This attempt against the par and the best; the line under it only when the record fell.
        Ui.TextPair(complete, CurtainNames.TXT_RECORD, "", "", TypeSize.SMALL, Palette.TEXT_LIGHT, new Vector2(980, 56),
            new Vector2(0, Row(rows.record)));
        Ui.TextPair(complete, CurtainNames.TXT_NEW_RECORD, LevelRecords.NEW_RECORD, TypeSize.BODY, Palette.PRIMARY,
            new Vector2(900, 60), new Vector2(0, Row(rows.newRecord)), true).localScale = Vector3.Zero;

        // The buttons' holder is centred on the next-level row.
        var buttons = Ui.Rect(complete, CurtainNames.BUTTONS, new Vector2(1000, 400), new Vector2(0, Row(rows.next)));
        float retryY = rows.next - rows.retry;
        if (_daily)
        {
            Ui.Button(buttons, CurtainNames.CONTINUE_MAX_LEVEL, new Vector2(720, 170), Vector2.Zero, ButtonStyle.PRIMARY,
                LevelTexts.CONTINUE_MAX_LEVEL, Sprites.PLAY);
            var next = Ui.Button(complete, CurtainNames.NEXT_DAILY, new Vector2(720, 150), new Vector2(0, Row(rows.countdown)),
                ButtonStyle.PLAIN);
            var timer = Ui.Rect(next, CurtainNames.TIMER, new Vector2(720, 150));
            Ui.AddPair(timer, "", "", TypeSize.BODY, Palette.TEXT_LIGHT);
        }
        AddPulsing(buttons, CurtainNames.NEXT_LEVEL, LevelTexts.NEXT_LEVEL, Sprites.PLAY, !_daily);
        AddPulsing(buttons, CurtainNames.MEDAL, LevelTexts.MEDAL, Sprites.MEDAL, false);
        Ui.Button(buttons, CurtainNames.RETRY, new Vector2(460, 140), new Vector2(-250, retryY), ButtonStyle.SECONDARY,
            LevelTexts.RETRY_SHORT, Sprites.RETRY, _fontSize: TypeSize.BODY);
        Ui.Button(buttons, CurtainNames.BROWSER, new Vector2(460, 140), new Vector2(250, retryY), ButtonStyle.SECONDARY,
            LevelTexts.BROWSER, Sprites.GRID, _fontSize: TypeSize.BODY);
        // Every button of the holder: the daily level's way on too.
        Ui.OnClickAll(buttons, LevelManager.OnClickButton);

        var coins = Ui.Card(background, CurtainNames.COINS, new Vector2(640, 170), new Vector2(-3000, CURTAIN_TOP - rows.coins));
        Ui.Icon(coins, "icon", Sprites.COIN, 100, Color.white, new Vector2(-220, 0));
        Ui.TextPair(coins, CurtainNames.TXT_COIN, "+1 moneda", "+1 coin", TypeSize.BUTTON, Palette.INK, new Vector2(440, 120),
            new Vector2(50, 0), true);
        Ui.TextPair(coins, CurtainNames.TXT_COINS, "", "", TypeSize.BUTTON, Palette.INK, new Vector2(440, 120), new Vector2(50, 0), true);

        var message = Ui.Group(background, CurtainNames.MESSAGE, new Vector2(1000, 330),
            new Vector2(0, CURTAIN_TOP - rows.message));
        bool store = Services.device.platform != RuntimePlatform.OTHER;
        Ui.TextPair(message, "txt", store ? LevelTexts.MESSAGE : LevelTexts.MESSAGE_WEB, TypeSize.BODY,
            Palette.TEXT_LIGHT, new Vector2(960, 120), new Vector2(0, 90));
        var rate = Ui.Button(message, CurtainNames.RATE_US, new Vector2(380, 120), new Vector2(-260, -70), ButtonStyle.PRIMARY,
            store ? LevelTexts.RATE : LevelTexts.WEB, Sprites.STAR, _fontSize: TypeSize.BODY);
        Ui.OnClick(rate, BackgroundManager.OnClickButton);
        foreach (var social in SettingsPanel.SocialRow(message, new Vector2(180, -70), 110, 140))
            Ui.OnClick(social, BackgroundManager.OnClickButton);

        background.AddComponent<BackgroundManager>();
        return background;
    }

    // The way on: a primary button with a soft glow behind its face that the curtain makes pulse.
    private static void AddPulsing(SceneObject _buttons, string _name, Bilingual _label, string _icon, bool _shown)
    {
        var b = Ui.Button(_buttons, _name, new Vector2(720, 170), Vector2.Zero, ButtonStyle.PRIMARY, _label, _icon);
        var glow = Ui.Image(b, CurtainNames.GLOW, new Vector2(820, 250), Vector2.Zero, Palette.PRIMARY.WithAlpha(0.35f), Sprites.GLOW);
        glow.sceneObject.SetAsFirstSibling();
        if (!_shown) b.localScale = Vector3.Zero;
    }

    // ---- the backdrop ----

    private static void Particles()
    {
        var canvas = Ui.Canvas(CurtainNames.BACK_CANVAS, BACK_ORDER);
        var area = Ui.Rect(canvas, CurtainNames.PARTICLES, Canvas.REFERENCE_RESOLUTION);
        for (int i = 0; i < PARTICLES; i++)
        {
            float size = Rng.Range(10f, 26f);
            var at = new Vector2(Rng.Range(-700f, 700f), Rng.Range(-940f, 940f));
            var p = Ui.Image(area, CurtainNames.PARTICLE + i.ToString(CultureInfo.InvariantCulture),
                new Vector2(size, size), at, Color.white, Sprites.GLOW).sceneObject;
            p.AddComponent<FadeGroup>();
            p.AddComponent<BackgroundParticle>();
        }
    }
}
