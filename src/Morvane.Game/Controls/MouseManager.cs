using System.Numerics;

namespace Morvane.Game.Controls;

/// <summary>
/// The pointer turned into presses, swipes and releases. This holds the gesture positions and the swipe events
/// the board and the rotate control subscribe to; the pointer polling and tap resolution come with the touch
/// handling.
/// </summary>
public sealed partial class MouseManager : Morvane.Engine.Component
{
    public static Vector2 fingerStartPosition;
    public static Vector2 fingerMovePosition;
    public static Vector2 fingerEndPosition;

    public static event Action<SwipeData> OnSwipeMouseDown = delegate { };
    public static event Action<SwipeData> OnSwipeMove = delegate { };
    public static event Action<SwipeData> OnSwipeMouseUp = delegate { };

    public static void SendSwipe(SwipeDirection _direction) =>
        OnSwipeMove(new SwipeData(fingerStartPosition, fingerMovePosition, fingerEndPosition, _direction));

    public static void SendMouseDown() =>
        OnSwipeMouseDown(new SwipeData(fingerStartPosition, fingerMovePosition, fingerEndPosition, SwipeDirection.None));

    public static void SendMouseUp() =>
        OnSwipeMouseUp(new SwipeData(fingerStartPosition, fingerMovePosition, fingerEndPosition, SwipeDirection.None));
}
