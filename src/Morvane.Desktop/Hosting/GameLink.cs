using Morvane.Engine;

namespace Morvane.Desktop.Hosting;

/// <summary>Where the program meets the game: the server address for its links and its scenes.</summary>
internal static class GameLink
{
    public const string FIRST_SCENE = "Logo";

    public static void UseServer(Uri _address)
    {
        Log.Info($"game server {_address}");
    }

    public static void StartFirstScene()
    {
        Modes.Showcase.Register();
        SceneLoader.LoadScene(SceneCatalog.Contains(FIRST_SCENE) ? FIRST_SCENE : Modes.Showcase.SCENE);
    }
}
