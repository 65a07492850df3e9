namespace Morvane.Game.Controls;

/// <summary>The rotate knob. The board reads whether it is being dragged; the knob itself comes with the camera.</summary>
public sealed partial class RotateMapManager : Morvane.Engine.Component
{
    public static RotateMapManager? instance;
    /// <summary>True from the start of a knob drag until the next pointer release anywhere.</summary>
    public static bool dragging;

    public override void Awake()
    {
        instance = this;
        dragging = false;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetStatics()
    {
        instance = null;
        dragging = false;
    }
}
