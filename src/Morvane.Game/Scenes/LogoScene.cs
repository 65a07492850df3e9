using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Scenes;

/// <summary>"Logo": the emblem and the game's name, centred, while the curtain hands over to the main menu.</summary>
public static class LogoScene
{
    public static void Build()
    {
        var canvas = Ui.Canvas("Canvas");
        Ui.Backdrop(canvas);
        Ui.Icon(canvas, "emblem", Sprites.EMBLEM, 420, Color.white, new Vector2(0, 140));
        Ui.Text(canvas, "txtTitle", "Morvane", TypeSize.TITLE * 1.25f, Palette.TEXT_LIGHT, new Vector2(1000, 160),
            new Vector2(0, -220), true);
        GameServices.AddTo();
    }
}
