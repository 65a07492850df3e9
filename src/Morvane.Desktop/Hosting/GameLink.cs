using Morvane.Engine;
using Morvane.Game.Online;
using Morvane.Game.Scenes;

namespace Morvane.Desktop.Hosting;

/// <summary>Where the program meets the game: the server address for its links and its scenes.</summary>
internal static class GameLink
{
    public static void UseServer(Uri _address) => UrlManager.SetDefaults(_address);

    public static void StartFirstScene()
    {
        GameScenes.RegisterAll();
        SceneLoader.LoadScene(GameScenes.LOGO);
    }
}
