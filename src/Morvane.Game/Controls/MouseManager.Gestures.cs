using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Level;
using Morvane.Game.Shell;

namespace Morvane.Game.Controls;

// The pointer, polled once a frame: presses, swipes (also several per drag) and taps that pick a piece.
public sealed partial class MouseManager
{
    /// <summary>Gestures that start lower than this above the rotate control are never swipes.</summary>
    public const float ROTATE_CONTROL_FLOOR = 150f;
    /// <summary>How far a tap ray reaches into the board.</summary>
    public const float TAP_RAY_LENGTH = 100f;

    public static MouseManager? instance;
    public static bool detectSwipeOnlyAfterRelease = true;
    public static int numSwipesDetected;
    public static float minDistanceForSwipe = 15f;

    // Kept between taps so a tap allocates only what the ray cast itself needs.
    private static readonly List<Piece> topHits = new();

    public override void Awake()
    {
        instance = this;
        detectSwipeOnlyAfterRelease = false;
        numSwipesDetected = 0;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Update()
    {
        CameraManager.UpdateLookAtTarget();
        bool pressed = Input.GetMouseButtonDown(0), released = Input.GetMouseButtonUp(0);
        if (pressed || released)
        {
            // A click shorter than a frame brings its press and its release together: both count, in order.
            if (pressed) Press(Input.mousePosition);
            if (released) Release(Input.mousePosition);
        }
        else if (!detectSwipeOnlyAfterRelease && Input.GetMouseButton(0) && HasMouseMoved())
        {
            fingerEndPosition = Input.mousePosition;
            DetectSwipe();
        }
        else
        {
            var touches = Input.touches;
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (t.phase == TouchPhase.Began) Press(t.position);
                else if (!detectSwipeOnlyAfterRelease && t.phase == TouchPhase.Moved)
                {
                    fingerEndPosition = t.position;
                    DetectSwipe();
                }
                else if (t.phase == TouchPhase.Ended) Release(t.position);
            }
        }
    }

    private static void Press(Vector2 _at)
    {
        numSwipesDetected = 0;
        fingerStartPosition = fingerMovePosition = fingerEndPosition = _at;
        SendMouseDown();
    }

    private static void Release(Vector2 _at)
    {
        fingerEndPosition = _at;
        if (!DetectSwipe()) DetectClickOnObjetcs();
        SendMouseUp();
    }

    /// <summary>Recognises a swipe from the stored positions and sends it; false (and nothing changed) otherwise.</summary>
    public static bool DetectSwipe()
    {
        var rotate = RotateMapManager.instance;
        if (rotate != null && !rotate.isDestroyed &&
            fingerStartPosition.Y < ScreenPoint.Of(rotate.sceneObject).Y + ROTATE_CONTROL_FLOOR) return false;
        if (!SwipeDistanceCheckMet()) return false;
        numSwipesDetected++;
        SendSwipe(DirectionOf(fingerEndPosition - fingerStartPosition));
        fingerMovePosition = fingerEndPosition;
        fingerStartPosition = fingerEndPosition;
        return true;
    }

    /// <summary>The screen direction of a drag: near-horizontal and near-vertical drags are the four straight
    /// directions, anything between is a diagonal.</summary>
    public static SwipeDirection DirectionOf(Vector2 _d) => DirectionOf(AngleFromRight(_d), _d);

    /// <summary>The direction for a drag _d whose angle from the screen's right is _angle degrees.</summary>
    public static SwipeDirection DirectionOf(float _angle, Vector2 _d)
    {
        float angle = _angle;
        if (angle < 5f) return SwipeDirection.Right;
        if (angle > 175f) return SwipeDirection.Left;
        if (angle > 75f && angle < 105f) return _d.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
        if (_d.Y > 0) return _d.X > 0 ? SwipeDirection.UpRight : SwipeDirection.UpLeft;
        return _d.X > 0 ? SwipeDirection.DownRight : SwipeDirection.DownLeft;
    }

    /// <summary>Unsigned angle in degrees (0 to 180) between the screen's right and _d.</summary>
    public static float AngleFromRight(Vector2 _d)
    {
        double lengths = Math.Sqrt((double)_d.LengthSquared());
        if (lengths * lengths < 1e-15) return 0f;
        double cos = Math.Clamp(_d.X / lengths, -1.0, 1.0);
        return (float)(Math.Acos(cos) * 180.0 / Math.PI);
    }

    public static bool SwipeDistanceCheckMet() =>
        VerticalMovementDistance() > minDistanceForSwipe || HorizontalMovementDistance() > minDistanceForSwipe;

    public static float VerticalMovementDistance() => MathF.Abs(fingerEndPosition.Y - fingerStartPosition.Y);

    public static float HorizontalMovementDistance() => MathF.Abs(fingerEndPosition.X - fingerStartPosition.X);

    public static bool HasMouseMoved() => Input.mouseDelta.X != 0 || Input.mouseDelta.Y != 0;

    /// <summary>True while a panel over the level takes the taps that would otherwise reach the board.</summary>
    public static bool IsBoardCovered() => ModalStack.IsCovered();

    /// <summary>Resolves a tap at the pointer: the nearest top piece along the ray, cycling through stacked ones
    /// on repeated taps, or the booster's target while a booster is being placed.</summary>
    public static void DetectClickOnObjetcs()
    {
        if (numSwipesDetected > 0 || IsBoardCovered()) return;
        // A press on a button (a booster panel's confirm, say) is that button's, not also a tap on the cube behind.
        if (EventSystem.IsPointerOverWidget(fingerEndPosition)) return;
        var cam = Camera.main;
        if (cam == null) return;
        var hits = Physics.RaycastAll(cam.ScreenPointToRay(fingerEndPosition), TAP_RAY_LENGTH);

        topHits.Clear();
        for (int i = 0; i < hits.Length; i++)
        {
            var p = hits[i].sceneObject.GetComponent<Piece>();
            if (p != null && IsTopOfItsTower(p)) topHits.Add(p);
        }

        for (int i = 0; i < hits.Length; i++)
        {
            var hit = hits[i];
            var piece = hit.sceneObject.GetComponent<Piece>();
            if (piece == null)
            {
                var square = hit.sceneObject.GetComponent<Square>();
                if (square != null && BoosterManager.currInterface == BoosterType.ADD_CUBE && !square.IsGoal())
                {
                    BoosterManager.SelectSquareToAddCube(square);
                    break;
                }
                continue;
            }
            switch (BoosterManager.currInterface)
            {
                case BoosterType.REMOVE_CUBE:
                    if (piece.IsBox()) { BoosterManager.SelectRemoveCube(piece); topHits.Clear(); return; }
                    continue;
                case BoosterType.ADD_CUBE:
                    var under = piece.mySquare;
                    if (under != null) BoosterManager.SelectSquareToAddCube(under);
                    topHits.Clear();
                    return;
                case BoosterType.NONE:
                    if (!IsTopOfItsTower(piece) || piece.IsSelected()) continue;
                    if (SkipsToTheNextTopPiece(piece)) continue;
                    BoardManager.SelectPiece(piece, hit.normal);
                    topHits.Clear();
                    return;
                default:
                    continue;
            }
        }
        topHits.Clear();
    }

    // With the selected piece second along the ray and a third behind it, the nearest one is passed over, so
    // repeated taps go A, B, C, A.
    private static bool SkipsToTheNextTopPiece(Piece _piece)
    {
        var selected = BoardManager.currPiece;
        return topHits.Count >= 3 && selected != null && SameName(topHits[0], _piece) && SameName(topHits[1], selected);
    }

    private static bool IsTopOfItsTower(Piece _piece)
    {
        var tower = _piece.myTower;
        if (tower.Count == 0) return false;
        var top = tower[tower.Count - 1];
        return top != null && SameName(top, _piece);
    }

    private static bool SameName(CubeTile _a, CubeTile _b) => _a.objectName == _b.objectName;

    /// <summary>Back to the values a fresh run starts with.</summary>
    public static void ResetStatics()
    {
        instance = null;
        fingerStartPosition = fingerMovePosition = fingerEndPosition = Vector2.Zero;
        detectSwipeOnlyAfterRelease = true;
        numSwipesDetected = 0;
        minDistanceForSwipe = 15f;
        topHits.Clear();
        OnSwipeMouseDown = OnSwipeMove = OnSwipeMouseUp = delegate { };
    }
}
