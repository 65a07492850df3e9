using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Shell;

namespace Morvane.Game.Controls;

/// <summary>
/// The camera's orbit around the board's centre: the quarter turns that change the view index, and the look-at
/// the touch handling refreshes every frame.
/// </summary>
public sealed class CameraManager : Component
{
    /// <summary>The end value of a turn's animation; times ROTATION_FACTOR it is a quarter turn.</summary>
    public const float TURN_TARGET = 243.24324f;
    public const float ROTATION_FACTOR = 0.37f;
    public const float TURN_TIME = 0.25f;

    public static CameraManager? instance;
    public SceneObject? center;

    public static event Action<SwipeDirection> OnRotateMapComplete = delegate { };

    /// <summary>The running animation of one turn.</summary>
    private sealed class Turn
    {
        public float angle;
        public float prevAngle;
        public float diffAngle;
        public SwipeDirection direction;
    }

    public override void Awake()
    {
        instance = this;
        center ??= sceneObject.GetChildByName(BoardManager.CENTER) ?? World.FindObjectByName(BoardManager.CENTER);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static SceneObject? Center()
    {
        var c = instance != null && !instance.isDestroyed ? instance.center : null;
        if (c != null && !c.isDestroyed) return c;
        return World.FindObjectByName(BoardManager.CENTER);
    }

    /// <summary>Aims the main camera at the orbit centre, raised or lowered on the orbit's axis as the camera's
    /// fit to the free room asks.</summary>
    public static void UpdateLookAtTarget()
    {
        var cam = Camera.main;
        var c = Center();
        if (cam == null || c == null) return;
        cam.sceneObject.LookAt(CameraRig.AimPoint(c.worldPosition));
    }

    /// <summary>Starts a quarter turn: left-hand directions turn one way, every other the other way. The view
    /// index changes at once; the event fires when the animation ends.</summary>
    public static void UpdatePositionAroundCenter(SwipeDirection _direction)
    {
        float target = _direction is SwipeDirection.Left or SwipeDirection.UpLeft or SwipeDirection.DownLeft
            ? -TURN_TARGET : TURN_TARGET;
        BoardManager.currView = target > 0 ? (BoardManager.currView + 1) % 4 : (BoardManager.currView + 3) % 4;
        BoardManager.OutlineSquares();
        SoundManager.Play("rorate_camera");

        var turn = new Turn { direction = _direction };
        Tweens.To(turn, 0f, target, TURN_TIME, _v =>
        {
            turn.angle = _v;
            turn.diffAngle = _v - turn.prevAngle;
            turn.prevAngle = _v;
            RotateCamera(turn.diffAngle * ROTATION_FACTOR);
        }).OnComplete(() => OnRotateMapComplete(turn.direction));
    }

    private static void RotateCamera(float _degrees)
    {
        var cam = Camera.main;
        var c = Center();
        if (cam == null || c == null) return;
        // The camera's own height gives the axis its sign: above the board it points up.
        float h = cam.ScreenToWorldPoint(Vector3.Zero).Y;
        cam.sceneObject.RotateAround(c.worldPosition, new Vector3(0, h, 0), _degrees);
    }

    public static void ResetStatics()
    {
        instance = null;
        OnRotateMapComplete = delegate { };
    }
}
