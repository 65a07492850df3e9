using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.Shell.Ui;

namespace Morvane.Testing;

/// <summary>
/// The parts of the level screen its managers cannot do without, by the level scene's names, for tests that play a
/// board without the rest of the level scene. No canvas: nothing of it is drawn or takes a press.
/// </summary>
public static class LevelScreenParts
{
    /// <summary>Builds the screen and returns the object the level's managers go on.</summary>
    public static SceneObject Build()
    {
        var screen = new SceneObject(LevelNames.SCREEN);
        screen.AddComponent<RectTransform>();
        var size = new Vector2(100, 100);
        Ui.RoundButton(screen, LevelNames.SIDE_MENU, "", Vector2.Zero, 100);
        var coins = CoinCounter.Build(screen);
        Ui.Text(coins, LevelNames.COINS_ANIM, "", 10, Color.white, size, Vector2.Zero);
        Ui.TextPair(screen, LevelNames.TXT_LEVEL, "", "", 10, Color.white, size);
        foreach (var name in new[] { LevelNames.UNDO, LevelNames.RETRY })
            Ui.Image(Ui.RoundButton(screen, name, "", Vector2.Zero, 100), LevelNames.STUCK_GLOW, size, Vector2.Zero, Color.white);
        Ui.Card(screen, LevelNames.STUCK_SIGNAL, size, Vector2.Zero, true);
        return new SceneObject(LevelNames.MANAGERS, screen);
    }
}
