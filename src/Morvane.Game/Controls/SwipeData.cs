using System.Numerics;

namespace Morvane.Game.Controls;

/// <summary>One swipe event: where the gesture started, moved and ended (screen pixels, origin bottom-left).</summary>
public record struct SwipeData(Vector2 startPosition, Vector2 movePosition, Vector2 endPosition, SwipeDirection direction);
