using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Scenes;

/// <summary>The player's coins at the top right of the browser and the level screen: "btnMyCoins" with its icon, its
/// figure ("txt") and the flash it gives when the figure changes ("blink").</summary>
public static class CoinCounter
{
    public static readonly Vector2 SIZE = new(300, 120);
    public static readonly Vector2 OFFSET = new(-40, -45);

    public static SceneObject Build(SceneObject _screen)
    {
        var coins = Ui.Button(_screen, LevelNames.MY_COINS, SIZE, OFFSET, ButtonStyle.SECONDARY, _anchor: Anchor.TOP_RIGHT, _es: null);
        var blink = Ui.Image(coins, LevelNames.COINS_BLINK, SIZE, Vector2.Zero, Color.white.WithAlpha(0f), "", 60);
        blink.raycastTarget = false;
        Ui.Icon(coins, LevelNames.COINS_ICON, Sprites.COIN, 86, Color.white, new Vector2(-90, 0));
        Ui.Text(coins, LevelNames.COINS_TXT, "0", TypeSize.BUTTON, Palette.PRIMARY, new Vector2(180, 100), new Vector2(45, 0), true);
        return coins;
    }
}
