using System.Runtime.CompilerServices;
using Morvane.Testing;

namespace Morvane.Game.Tests;

internal static class GameTestSetup
{
    // Every harness of this assembly starts from a fresh run of the game.
    [ModuleInitializer]
    internal static void Install() => GameHarness.ResetGameState = GameState.ResetAll;
}
