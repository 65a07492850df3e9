using System.Globalization;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Controls;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Level;

/// <summary>
/// The early levels' teaching texts, children "txt_es_N" and "txt_en_N" of the tutorial object, each with a fade
/// group. The script below moves from one text to the next when the player has done what the text asks.
/// </summary>
public sealed partial class Tutorial : Component
{
    public const float TIME_TO_FADE = 0.2f;
    public const int MAX_TXT_TUTORIAL = 10;
    public const int TUTORIAL_ROUND_1 = 1;
    public const int TUTORIAL_BOXES = 2;
    public const int TUTORIAL_TOWERS = 3;
    public const int TUTORIAL_BRIDGES = 4;
    public const int TUTORIAL_ROTATE_MAP = 5;
    public const int TUTORIAL_ROUND_2 = 11;
    public const int TUTORIAL_LIFT_TOWERS = 12;
    public const int TUTORIAL_LIFT_SWAP = 13;
    public const int TUTORIAL_ROUND_3 = 21;
    public const int TUTORIAL_ROUND_4 = 31;
    public const int TUTORIAL_ROUND_5 = 41;
    public const int TUTORIAL_ROUND_6 = 51;
    public const int TUTORIAL_ROUND_7 = 61;
    public const int TUTORIAL_ROUND_8 = 71;
    public const int TUTORIAL_ROUND_9 = 81;
    public const int TUTORIAL_ROUND_10 = 91;

    public const float ROUND_OFF_X = -1000f;

    private static readonly string[] LANGS = { "es", "en" };
    private static readonly int[] LATER_ROUNDS =
    {
        TUTORIAL_ROUND_3, TUTORIAL_ROUND_4, TUTORIAL_ROUND_5, TUTORIAL_ROUND_6, TUTORIAL_ROUND_7, TUTORIAL_ROUND_8,
        TUTORIAL_ROUND_9, TUTORIAL_ROUND_10,
    };

    public static Tutorial? instance;
    public static int idCurrText = -1;
    public static SceneObject? txtRound;

    public override void Awake()
    {
        instance = this;
        txtRound = null;
        BoardManager.OnSelectPiece += OnSelectPiece;
        Piece.OnMoveToSquareComplete += OnMoveToSquareComplete;
        SquareLift.OnGoToFloorComplete += OnGoToFloorComplete;
        CameraManager.OnRotateMapComplete += OnRotateMapComplete;
    }

    public override void Start() => Init();

    public override void OnDestroy()
    {
        BoardManager.OnSelectPiece -= OnSelectPiece;
        Piece.OnMoveToSquareComplete -= OnMoveToSquareComplete;
        SquareLift.OnGoToFloorComplete -= OnGoToFloorComplete;
        CameraManager.OnRotateMapComplete -= OnRotateMapComplete;
        if (instance == this)
        {
            marks.Clear();
            marksPending = false;
            instance = null;
            txtRound = null;
            roundLeft = false;
        }
    }

    private static bool Exists => instance != null && !instance.isDestroyed;

    /// <summary>Text number _id of one language ("es" or "en"), or null: a level has the texts its file gives.</summary>
    public static SceneObject? TextOf(string _lang, int _id)
    {
        if (!Exists) return null;
        return instance!.sceneObject.GetChildByName(LevelNames.TutorialText(_lang, _id));
    }

    /// <summary>Text number _id in the player's language, or null.</summary>
    public static SceneObject? CurrentTextOf(int _id) => TextOf(Player.lang, _id);

    // ---- the script's start ----

    /// <summary>The scene starts: the round banner slides in where text 0 has one, and text 0 fades in.</summary>
    public static void Init()
    {
        if (SceneManager.IsOnBrowser() || !Exists) return;
        // Only the levels that open a round have the banner.
        txtRound = CurrentTextOf(0)?.GetChildByName(LevelNames.TXT_ROUND);
        roundLeft = false;
        roundAge = 0f;
        if (txtRound != null) SlideInRound(txtRound);
        idCurrText = -1;
        InvisibleAllTexts();
        NextText();
    }

    // ---- showing texts ----

    /// <summary>On to the next text; a number without a text shows nothing.</summary>
    public static void NextText()
    {
        var current = CurrentTextOf(idCurrText);
        if (current != null) FadeOutText(current);
        idCurrText++;
        var next = CurrentTextOf(idCurrText);
        if (next != null) FadeInText(next);
        UpdateMarks();
    }

    /// <summary>Shows text _idText in place of the current one.</summary>
    public static void GoToText(int _idText)
    {
        if (!Exists) return;
        // Fading out the very text that is to show would leave it hidden once the fade-out ends.
        if (_idText != idCurrText)
        {
            var current = CurrentTextOf(idCurrText);
            if (current != null) FadeOutText(current);
        }
        idCurrText = _idText;
        var next = CurrentTextOf(idCurrText);
        if (next != null) FadeInText(next);
        UpdateMarks();
    }

    public static void FadeInText(SceneObject _go)
    {
        var g = _go.GetComponent<FadeGroup>();
        if (g == null || g.alpha == 1f) return;
        Tweens.Kill(g);
        g.alpha = 0f;
        g.TweenAlpha(1f, TIME_TO_FADE);
    }

    public static void FadeOutText(SceneObject _go)
    {
        var g = _go.GetComponent<FadeGroup>();
        if (g == null || g.alpha == 0f) return;
        Tweens.Kill(g);
        g.alpha = 1f;
        g.TweenAlpha(0f, TIME_TO_FADE);
    }

    /// <summary>Every text of both languages fades out.</summary>
    public static void FadeOutAllTexts()
    {
        ClearMarks();
        foreach (var lang in LANGS)
            for (int i = 0; i < MAX_TXT_TUTORIAL; i++)
            {
                var t = TextOf(lang, i);
                if (t == null) break;
                FadeOutText(t);
            }
    }

    /// <summary>Every text of both languages is hidden at once.</summary>
    public static void InvisibleAllTexts()
    {
        foreach (var lang in LANGS)
            for (int i = 0; i < MAX_TXT_TUTORIAL; i++)
            {
                var t = TextOf(lang, i);
                if (t == null) break;
                var g = t.GetComponent<FadeGroup>();
                if (g == null) continue;
                Tweens.Kill(g);
                g.alpha = 0f;
            }
    }

    // ---- the script ----

    private static bool At(int _level, int _text) => Player.currLevel == _level && idCurrText == _text;

    private static bool IsLaterRound(int _level) => Array.IndexOf(LATER_ROUNDS, _level) >= 0;

    public static void OnSelectPiece(Piece _piece)
    {
        if (!Exists) return;
        if (At(TUTORIAL_ROUND_1, 0) && _piece.IsYellowPlayer()) NextText();
    }

    public static void OnMoveToSquareComplete(Piece _piece, Square _square)
    {
        if (!Exists) return;
        if (_square.IsYellowGoal() || _square.IsPurpleGoal())
        {
            FadeOutAllTexts();
            return;
        }
        if (MovesOnto(_piece, _square)) NextText();
    }

    private static bool MovesOnto(Piece _piece, Square _square)
    {
        bool yellow = _piece.IsYellowPlayer(), box = _piece.IsBox();
        if (At(TUTORIAL_ROUND_1, 1)) return yellow && IsNamed(_square, "square_24_28_0");
        if (At(TUTORIAL_ROUND_1, 2)) return yellow && IsNamed(_square, "square_20_28_0");
        if (At(TUTORIAL_BOXES, 0)) return box && IsNamed(_square, "square_23_27_0");
        if (At(TUTORIAL_BOXES, 1)) return box && IsNamed(_square, "square_21_28_-1");
        if (At(TUTORIAL_TOWERS, 0)) return box && IsNamed(_square, "square_19_29_1");
        if (At(TUTORIAL_TOWERS, 1)) return box && !IsNamed(_square, "square_22_28_0") && IsTowerOfTwoBoxes(_square);
        if (At(TUTORIAL_BRIDGES, 0)) return TowerSize(19, 27) == 2 && TowerSize(19, 28) == 2;
        if (At(TUTORIAL_ROUND_2, 0)) return yellow && IsNamed(_square, "squareLift_21_28_-1");
        if (At(TUTORIAL_LIFT_TOWERS, 0)) return box && IsNamed(_square, "square_24_26_1");
        if (At(TUTORIAL_LIFT_SWAP, 1)) return box && IsNamed(_square, "square_22_26_0");
        // Level 31's second text points to the daily level: once it has been played, the first text stays.
        if (Player.currLevel == TUTORIAL_ROUND_4 && DailyPlayed()) return false;
        return IsLaterRound(Player.currLevel) && idCurrText == 0;
    }

    public static void OnGoToFloorComplete(Square _lift, SwipeDirection _direction, int _floor)
    {
        if (!Exists) return;
        if ((At(TUTORIAL_ROUND_2, 1) && _floor == 0) || (At(TUTORIAL_LIFT_TOWERS, 1) && _floor == -3) ||
            (At(TUTORIAL_LIFT_SWAP, 0) && _floor == -1) || (At(TUTORIAL_LIFT_SWAP, 2) && _floor == 0))
            NextText();
    }

    public static void OnRotateMapComplete(SwipeDirection _direction)
    {
        if (!Exists || !At(TUTORIAL_ROTATE_MAP, 0)) return;
        NextText();
        var knob = RotateMapManager.instance?.joystick;
        if (knob == null || knob.isDestroyed) return;
        var image = knob.GetComponent<Image>();
        if (image != null) Tweens.Kill(image);
        knob.SetAlpha(1f);
    }

    // ---- squares as the script names them ----

    /// <summary>
    /// Whether _square is the one the script calls _name: "square" (a plain square) or "squareLift", then the
    /// row, column and floor the square was named with. Our templates give plain squares a longer base name, so
    /// only the numbers are taken from the object's own name.
    /// </summary>
    public static bool IsNamed(Square _square, string _name) => ScriptName(_square) == _name;

    public static string ScriptName(Square _square)
    {
        string name = _square.objectName;
        int u = name.IndexOf('_');
        if (u < 0) return name;
        return (_square.IsLift() ? "squareLift" : "square") + name[u..];
    }

    private static bool IsTowerOfTwoBoxes(Square _square)
    {
        var tower = _square.myTower;
        return tower.Count == 2 && tower[0] != null && tower[0]!.IsBox() && tower[1] != null && tower[1]!.IsBox();
    }

    private static int TowerSize(int _row, int _column) => BoardManager.GetTower(_row, _column)?.Count ?? 0;

    public static void ResetStatics()
    {
        instance = null;
        idCurrText = -1;
        txtRound = null;
        roundLeft = false;
        roundAge = 0f;
        marks.Clear();
        marksPending = false;
    }
}
