using System.Runtime.CompilerServices;
using Morvane.Testing;

namespace Morvane.EndToEnd.Tests.Support;

internal static class ModuleSetup
{
    // Every client started here begins from a fresh run of the game.
    [ModuleInitializer]
    internal static void Install() => GameHarness.ResetGameState = Morvane.Game.GameState.ResetAll;
}
