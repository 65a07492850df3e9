namespace Morvane.Game.State;

/// <summary>The kind of the scene on screen.</summary>
public enum GameScene
{
    LOGO = 0,
    INTRO = 1,
    MAIN_MENU = 2,
    BROWSER = 3,
    LEVEL = 4,
    /// <summary>Never set: the daily level counts as LEVEL.</summary>
    DAILY = 5,
    THE_END = 6,
}
