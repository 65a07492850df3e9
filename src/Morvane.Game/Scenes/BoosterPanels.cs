using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Boosters;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Scenes;

/// <summary>
/// The level's booster panels: a card above the bottom bar for each booster, with the instruction ("txt_0"), the
/// text once a target is chosen or the preview runs ("txt_1"), cancel and confirm (and the greyed confirm shown
/// while nothing is chosen); the preview's dim "bg" and its back button; and the three "used" marks under the
/// coin counter. The add and remove cards leave the board free for taps.
/// </summary>
public static class BoosterPanels
{
    public static readonly Bilingual ADD_0 = new("Haz clic en la casilla donde quieres añadir una caja",
        "Click the square where you want to add a box");
    public static readonly Bilingual ADD_1 = new("¿Añadir la caja aquí?", "Add the box here?");
    public static readonly Bilingual REMOVE_0 = new("Haz clic en la caja de arriba de una torre", "Click the top box of a tower");
    public static readonly Bilingual REMOVE_1 = new("¿Quitar esta caja?", "Remove this box?");
    public static readonly Bilingual SOLVED_0 = new("¿Ver cómo queda este nivel resuelto?", "See how this level looks solved?");
    public static readonly Bilingual SOLVED_1 = new("Así queda el nivel resuelto", "Here is the level, solved");
    public static readonly Bilingual HINT_0 = new("¿Ver el siguiente movimiento?", "Show the next move?");
    public static readonly Bilingual HINT_LOOKING = new("Buscando el siguiente movimiento…", "Looking for the next move…");
    public static readonly Bilingual HINT_TOO_LONG = new("No se ha encontrado una pista a tiempo; no se ha cobrado nada",
        "No hint found in time; nothing was charged");
    public static readonly Bilingual CANCEL = new("Cancelar", "Cancel");
    public static readonly Bilingual CONFIRM = new("Aceptar", "OK");
    public static readonly Bilingual BACK = new("Volver", "Back");

    /// <summary>
    /// A confirm question with the booster's price after it; a free booster asks without one. The number and its
    /// unit are joined by a no-break space, so a wrapped line never leaves "(20" at its end.
    /// </summary>
    public static Bilingual WithPrice(Bilingual _question, int _price)
    {
        if (_price <= 0) return _question;
        string n = _price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new Bilingual($"{_question.es} ({n}\u00A0{(_price == 1 ? "moneda" : "monedas")})",
            $"{_question.en} ({n}\u00A0{(_price == 1 ? "coin" : "coins")})");
    }

    private static readonly Vector2 POPUP_SIZE = new(1000, 400);
    // Above the rotate control (its track reaches 270 from the bottom), under the board.
    private static readonly Vector2 POPUP_AT = new(0, 290);

    /// <summary>Builds the holder "boosters" with its panels under _canvas and gives it the booster manager.</summary>
    public static SceneObject Build(SceneObject _canvas)
    {
        var boosters = Ui.Stretch(_canvas, BoosterNames.BOOSTERS);
        Panel(boosters, BoosterNames.ADD_PANEL, Sprites.CUBE_ADD, ADD_0, ADD_1,
            (BoosterNames.CANCEL_ADD_CUBE, BoosterNames.CONFIRM_ADD_CUBE, BoosterNames.DISABLE_CONFIRM_ADD_CUBE), false);
        Panel(boosters, BoosterNames.REMOVE_PANEL, Sprites.CUBE_REMOVE, REMOVE_0, REMOVE_1,
            (BoosterNames.CANCEL_REMOVE_CUBE, BoosterNames.CONFIRM_REMOVE_CUBE, BoosterNames.DISABLE_CONFIRM_REMOVE_CUBE), false);
        Panel(boosters, BoosterNames.SOLVED_PANEL, Sprites.EYE, SOLVED_0, SOLVED_1,
            (BoosterNames.CANCEL_SOLVED_MAP, BoosterNames.CONFIRM_SOLVED_MAP, BoosterNames.CHECK_SOLVED_MAP), true);
        // The hint waits for its search with the greyed confirm, like add and remove wait for their target.
        Panel(boosters, BoosterNames.HINT_PANEL, Sprites.BULB, HINT_0, HINT_LOOKING,
            (BoosterNames.CANCEL_HINT, BoosterNames.CONFIRM_HINT, BoosterNames.DISABLE_CONFIRM_HINT), false);
        // Under the coin counter, which sits at the window's top right corner.
        var used = Ui.Stretch(boosters, BoosterNames.USED);
        UsedIcon(used, BoosterNames.USE_ADD_ICON, Sprites.CUBE_ADD, 0);
        UsedIcon(used, BoosterNames.USE_REMOVE_ICON, Sprites.CUBE_REMOVE, 1);
        UsedIcon(used, BoosterNames.USE_SOLVED_ICON, Sprites.EYE, 2);
        UsedIcon(used, BoosterNames.USE_HINT_ICON, Sprites.BULB, 3);
        Ui.OnClickAll(boosters, BoosterManager.OnClickButton);
        boosters.AddComponent<BoosterManager>();
        return boosters;
    }

    // _buttons: cancel, confirm, and the greyed confirm (or the preview's back button).
    private static void Panel(SceneObject _parent, string _name, string _icon, Bilingual _text0, Bilingual _text1,
        (string cancel, string confirm, string other) _buttons, bool _preview)
    {
        var panel = Ui.Stretch(_parent, _name);
        if (_preview)
        {
            // Dims the board copy a little and keeps presses off everything under the preview.
            var bg = Ui.Veil(panel, BoosterNames.BG);
            bg.color = Palette.VEIL.WithAlpha(0.25f);
        }
        var popup = Ui.Card(panel, BoosterNames.POPUP, POPUP_SIZE, POPUP_AT, false, Anchor.BOTTOM);
        Ui.Icon(popup, "icon", _icon, 110, Palette.INK, new Vector2(-390, 95));
        Ui.TextPair(popup, BoosterNames.TXT_0, _text0, TypeSize.BODY, Palette.INK, new Vector2(740, 150), new Vector2(60, 95), true);
        Ui.TextPair(popup, BoosterNames.TXT_1, _text1, TypeSize.BODY, Palette.INK, new Vector2(740, 150), new Vector2(60, 95), true)
            .localScale = Vector3.Zero;

        var buttonSize = new Vector2(420, 140);
        var left = new Vector2(-230, -95);
        var right = new Vector2(230, -95);
        Ui.Button(popup, _buttons.cancel, buttonSize, left, ButtonStyle.SECONDARY, CANCEL, Sprites.CLOSE,
            _fontSize: TypeSize.BODY);
        var confirm = Ui.Button(popup, _buttons.confirm, buttonSize, right, ButtonStyle.PRIMARY, CONFIRM,
            Sprites.CHECK, _fontSize: TypeSize.BODY);
        if (_preview)
        {
            Ui.Button(popup, _buttons.other, new Vector2(620, 140), new Vector2(0, -95), ButtonStyle.PRIMARY,
                BACK, Sprites.CHECK, _fontSize: TypeSize.BODY).localScale = Vector3.Zero;
        }
        else
        {
            confirm.localScale = Vector3.Zero;
            var disabled = Ui.Button(popup, _buttons.other, buttonSize, right, ButtonStyle.PRIMARY, CONFIRM,
                Sprites.CHECK, _fontSize: TypeSize.BODY);
            disabled.GetComponent<Button>()!.SetInteractable(false);
        }
        panel.localScale = Vector3.Zero;
    }

    private static void UsedIcon(SceneObject _parent, string _name, string _sprite, int _index)
    {
        var icon = Ui.Icon(_parent, _name, _sprite, 64, Palette.PRIMARY, new Vector2(-60 - _index * 80, -190),
            Anchor.TOP_RIGHT);
        icon.color = icon.color.WithAlpha(0f);
    }
}
