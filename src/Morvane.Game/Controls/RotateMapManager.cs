using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Controls;

/// <summary>
/// The rotate knob at the bottom of the level screen: dragging it far enough to one side turns the view a
/// quarter that way. The component sits on the control's drag area; the knob is its child "joystick".
/// </summary>
public sealed partial class RotateMapManager : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The knob's reach either side of the canvas origin, and the step of the drag reference per turn.</summary>
    public const float X_LIMIT = 225f;
    /// <summary>How far the knob must travel from the drag reference to turn the view.</summary>
    public const float TURN_DISTANCE = 125f;
    public const float RETURN_TIME = 0.25f;

    public static RotateMapManager? instance;
    /// <summary>True from the start of a knob drag until the next pointer release anywhere.</summary>
    public static bool dragging;

    public Canvas? parentCanvas;
    public SceneObject? joystick;
    public RectTransform? rt;
    public Vector3 initPos;
    public Vector3 dragPos;

    public override void Awake()
    {
        instance = this;
        dragging = false;
        parentCanvas = sceneObject.GetComponentInParent<Canvas>();
        var knob = joystick = Required.Child(sceneObject, LevelNames.KNOB);
        rt = Required.Of<RectTransform>(knob);
        initPos = dragPos = knob.localPosition;
        MouseManager.OnSwipeMouseDown += OnSwipeMouseDown;
        MouseManager.OnSwipeMouseUp += OnSwipeMouseUp;
        if (Player.currLevel == Tutorial.TUTORIAL_ROTATE_MAP)
        {
            knob.SetAlpha(0.025f);
            Required.Of<Image>(knob).TweenAlpha(0.5f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    public override void OnDestroy()
    {
        MouseManager.OnSwipeMouseDown -= OnSwipeMouseDown;
        MouseManager.OnSwipeMouseUp -= OnSwipeMouseUp;
        if (instance == this) instance = null;
    }

    private static void OnSwipeMouseDown(SwipeData _data) { }

    private static void OnSwipeMouseUp(SwipeData _data) => dragging = false;

    public void OnBeginDrag(PointerEventData _e)
    {
        if (joystick == null) return;
        Tweens.Kill(joystick);
        dragging = true;
        dragPos = joystick.localPosition;
    }

    public void OnDrag(PointerEventData _e)
    {
        if (joystick == null || parentCanvas == null) return;
        float x = Math.Clamp(parentCanvas.ScreenToCanvas(_e.position).X, -X_LIMIT, X_LIMIT);
        // The knob follows the finger sideways only, at its parent's height.
        var parent = joystick.parent ?? sceneObject;
        float screenX = parentCanvas.CanvasToScreen(new Vector2(x, 0)).X;
        joystick.worldPosition = new Vector3(screenX, parent.worldPosition.Y, joystick.worldPosition.Z);

        if (LevelManager.finishState != LevelFinishStateTypes.NONE) return;
        float d = x - dragPos.X;
        if (MathF.Abs(d) < TURN_DISTANCE) return;
        TurnView(d > 0 ? SwipeDirection.Right : SwipeDirection.Left);
        dragPos.X += d > 0 ? X_LIMIT : -X_LIMIT;
    }

    public void OnEndDrag(PointerEventData _e)
    {
        if (joystick == null) return;
        Tweens.Kill(joystick);
        joystick.TweenLocalMove(initPos, RETURN_TIME);
        dragPos = joystick.localPosition;
    }

    /// <summary>One quarter turn, as a knob pulled past the trigger makes it (the keyboard's turn keys too).</summary>
    public static void TurnView(SwipeDirection _direction)
    {
        if (LevelManager.finishState != LevelFinishStateTypes.NONE) return;
        SoundManager.Play("rotate_camera");
        CameraManager.UpdatePositionAroundCenter(_direction);
    }

    public static void ResetStatics()
    {
        instance = null;
        dragging = false;
    }
}
