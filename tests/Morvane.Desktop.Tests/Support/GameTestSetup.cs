using System.Runtime.CompilerServices;
using Morvane.Engine;
using Morvane.Testing;

namespace Morvane.Desktop.Tests.Support;

internal static class GameTestSetup
{
    // The in-process screens (the text measurements) start from a fresh run of the game with its own scenes.
    [ModuleInitializer]
    internal static void Install() => GameHarness.ResetGameState = () =>
    {
        Morvane.Game.GameState.ResetAll();
        SceneCatalog.Clear();
        Morvane.Game.Scenes.GameScenes.RegisterAll();
    };
}
