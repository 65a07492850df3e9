using System.Runtime.CompilerServices;
using Morvane.Testing;

namespace Morvane.Levels.Tests;

internal static class GameTestSetup
{
    // The differential test runs the real board; every harness starts from a fresh run of the game.
    [ModuleInitializer]
    internal static void Install() => GameHarness.ResetGameState = Morvane.Game.GameState.ResetAll;
}
