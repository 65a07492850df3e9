using System.Runtime.CompilerServices;
using Morvane.Engine;
using Morvane.Testing;

namespace Morvane.Game.Tests;

internal static class GameTestSetup
{
    // Every harness of this assembly starts from a fresh run of the game with the game's own scenes: stand-ins an
    // earlier test registered under a scene's name would otherwise be built in its place.
    [ModuleInitializer]
    internal static void Install() => GameHarness.ResetGameState = () =>
    {
        GameState.ResetAll();
        SceneCatalog.Clear();
        Scenes.GameScenes.RegisterAll();
    };
}
