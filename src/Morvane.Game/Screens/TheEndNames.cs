namespace Morvane.Game.Screens;

/// <summary>The object names of the ending screen, for its builder and its manager; its credits page is the
/// settings' one (<see cref="SettingsNames.THANKS"/>).</summary>
public static class TheEndNames
{
    public const string SCREEN = "theEnd";
    /// <summary>The congratulation, a text pair holding the end code.</summary>
    public const string MASTER = "txtMaster";
    public const string CREDITS = "btnThanks";
    public const string CLOSE = "btnClose";
}
