using System.Globalization;
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.State;

namespace Morvane.Game.Level;

public sealed partial class Tutorial
{
    public const string MARK = "tutorialMark";
    private const float MARK_Y = 0.52f;
    private const float MARK_PULSE = 0.8f;

    // The squares each step's text sends the player to; the texts call them "marked", so they are.
    private static readonly (int level, int text, string[] squares)[] MARKS =
    {
        (TUTORIAL_ROUND_1, 1, new[] { "square_24_28_0" }),
        (TUTORIAL_ROUND_1, 2, new[] { "square_20_28_0" }),
        (TUTORIAL_BOXES, 0, new[] { "square_23_27_0" }),
        (TUTORIAL_BOXES, 1, new[] { "square_21_28_-1" }),
        (TUTORIAL_TOWERS, 0, new[] { "square_19_29_1" }),
        (TUTORIAL_BRIDGES, 0, new[] { "square_19_27", "square_19_28" }),
        (TUTORIAL_ROUND_2, 0, new[] { "squareLift_21_28_-1" }),
        (TUTORIAL_LIFT_TOWERS, 0, new[] { "square_24_26_1" }),
        (TUTORIAL_LIFT_SWAP, 1, new[] { "square_22_26_0" }),
    };

    private static readonly List<SceneObject> marks = new();
    // The first text shows before the board has laid out its squares; its marks follow once they are there.
    private static bool marksPending;

    public override void Update()
    {
        if (marksPending) UpdateMarks();
        UpdateRound();
    }

    /// <summary>The squares the current text names, as the script names them.</summary>
    public static IReadOnlyList<string> MarkedSquareNames()
    {
        foreach (var (level, text, squares) in MARKS)
            if (At(level, text)) return squares;
        return Array.Empty<string>();
    }

    /// <summary>Puts a pulsing ring on the top of every square the current text names; the old rings go.</summary>
    public static void UpdateMarks()
    {
        ClearMarks();
        if (!Exists || SceneManager.IsOnBrowser()) return;
        foreach (var name in MarkedSquareNames())
        {
            var square = FindScriptSquare(name);
            if (square != null) marks.Add(AddMark(square.sceneObject));
            else marksPending = true;
        }
    }

    public static void ClearMarks()
    {
        foreach (var m in marks)
        {
            Tweens.Kill(m);
            if (!m.isDestroyed) m.Destroy();
        }
        marks.Clear();
        marksPending = false;
    }

    // Names are "square" or "squareLift", row, column and, where the floor matters, the floor.
    private static Square? FindScriptSquare(string _name)
    {
        var parts = _name.Split('_');
        if (parts.Length < 3 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int row) ||
            !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int column))
            return null;
        var square = BoardManager.GetSquare(row, column);
        if (square == null || square.isDestroyed) return null;
        if (parts.Length > 3 && !IsNamed(square, _name)) return null;
        return square;
    }

    private static SceneObject AddMark(SceneObject _square)
    {
        var mark = new SceneObject(MARK, _square)
        {
            localPosition = new Vector3(0, MARK_Y, 0),
            localScale = new Vector3(MARK_PULSE, 1f, MARK_PULSE),
        };
        var r = mark.AddComponent<MeshRenderer>();
        r.mesh = MeshKind.RING;
        r.material = CubeMaterials.Copy(CubeMaterials.SELECTION);
        mark.TweenScale(new Vector3(1f, 1f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return mark;
    }
}
