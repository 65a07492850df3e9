namespace Morvane.Game.Shell.Ui;

/// <summary>Type sizes on the 1080 × 1920 reference canvas.</summary>
public static class TypeSize
{
    public const float TITLE = 96;
    public const float LEVEL_TITLE = 72;
    public const float BUTTON = 56;
    public const float BODY = 44;
    public const float SMALL = 34;
}
