using Morvane.Engine;

namespace Morvane.Game.Scenes;

/// <summary>Every scene the game is built with, by name.</summary>
public static class GameScenes
{
    public const string LOGO = "Logo";
    public const string MAIN_MENU = "MainMenu";
    public const string BROWSER = "Browser";
    public const string THE_END = "TheEnd";
    public const string DAILY_LEVEL = LevelScene.DAILY;

    /// <summary>The scene of numbered level _n.</summary>
    public static string Level(int _n) => LevelScene.PREFIX + _n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Puts every scene builder into the catalogue. Level scenes ("Level_" + n, "Level_daily") come
    /// through the catalogue's resolver, which the level builder installs here.</summary>
    public static void RegisterAll()
    {
        SceneCatalog.Register(LOGO, LogoScene.Build);
        Board.CubeTemplates.RegisterAll();
        SceneCatalog.Register(MAIN_MENU, MainMenuScene.Build);
        SceneCatalog.Register(BROWSER, BrowserScene.Build);
        SceneCatalog.Register(THE_END, TheEndScene.Build);
        LevelScene.RegisterAll();
    }
}
