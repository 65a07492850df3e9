using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Screens;
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Scenes;

/// <summary>
/// The nickname dialog of the main menu: a centred card that slides in from far left, with its title, the text
/// field, the hint or warning line, the spinning search icon, the ok mark, cancel and accept.
/// </summary>
public static class SignUpPanel
{
    public const int SORTING_ORDER = 20;

    public static SceneObject Build()
    {
        var canvas = Ui.Canvas("SignUpCanvas", SORTING_ORDER);
        // The veil covers the menu while the dialog is in; the dialog shows and hides it.
        Ui.Veil(canvas, SignUpNames.VEIL).sceneObject.localScale = Vector3.Zero;
        var dialog = Ui.Rect(canvas, SignUpNames.DIALOG, new Vector2(900, 980));
        var card = Ui.Card(dialog, "card", new Vector2(900, 980));

        Ui.TextPair(card, "title", ScreenTexts.SIGN_UP_TITLE, TypeSize.LEVEL_TITLE, Palette.INK, new Vector2(820, 110),
            new Vector2(0, 380), true);
        Ui.TextPair(card, "body", ScreenTexts.SIGN_UP_BODY, TypeSize.BODY, Palette.INK_SOFT, new Vector2(820, 70),
            new Vector2(0, 280));
        Ui.InputField(card, SignUpNames.NICK, new Vector2(760, 140), new Vector2(0, 140), ScreenTexts.NICK_PLACEHOLDER.en);

        // Two lines of small print, even where small windows draw it larger than the canvas would.
        Ui.TextPair(card, SignUpNames.HINT, ScreenTexts.NICK_HINT, TypeSize.SMALL, Palette.INK_SOFT,
            new Vector2(800, 110), new Vector2(0, 10));
        var taken = Ui.TextPair(card, SignUpNames.TAKEN, ScreenTexts.NICK_TAKEN, TypeSize.SMALL, Palette.WARNING,
            new Vector2(800, 110), new Vector2(0, 10), true);
        taken.localScale = Vector3.Zero;

        var searching = Ui.Group(card, SignUpNames.SEARCHING, new Vector2(600, 90), new Vector2(0, -110));
        Ui.Icon(searching, SignUpNames.SEARCHING_ICON, Sprites.SEARCH, 70, Palette.INK, new Vector2(-220, 0));
        Ui.TextPair(searching, "label", ScreenTexts.NICK_CHECKING, TypeSize.BODY, Palette.INK, new Vector2(420, 80),
            new Vector2(50, 0), false, TextAnchor.MiddleLeft);
        searching.localScale = Vector3.Zero;

        var ok = Ui.Rect(card, SignUpNames.OK, new Vector2(600, 90), new Vector2(0, -110));
        Ui.Icon(ok, "icon", Sprites.CHECK, 70, Palette.OK, new Vector2(-220, 0));
        Ui.TextPair(ok, "label", ScreenTexts.NICK_FREE, TypeSize.BODY, Palette.OK, new Vector2(420, 80),
            new Vector2(50, 0), true, TextAnchor.MiddleLeft);
        ok.localScale = Vector3.Zero;

        Ui.Button(card, SignUpNames.CANCEL, new Vector2(380, 140), new Vector2(-205, -360), ButtonStyle.SECONDARY,
            ScreenTexts.CANCEL, _fontSize: TypeSize.BODY);
        Ui.Button(card, SignUpNames.ACCEPT, new Vector2(380, 140), new Vector2(205, -360), ButtonStyle.PRIMARY,
            ScreenTexts.ACCEPT, Sprites.CHECK, _fontSize: TypeSize.BODY);
        Ui.OnClickAll(dialog, SignUpManager.OnClickButton);
        dialog.AddComponent<SignUpManager>();
        return dialog;
    }
}
