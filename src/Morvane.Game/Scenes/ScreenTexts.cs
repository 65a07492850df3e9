/*
 * Keeps the fixed wording of the menus, panels and overlays as Bilingual pairs, Spanish first and
 * English second. The scene builders pass these pairs to the Ui helpers when they create labels
 * and buttons, so one entry can feed several places on screen. PageTitle is the exception: it
 * works out its level range on each call, so page 0 gives 1–10 and page 9 gives 91–100. Level
 * numbers and totals inside the other texts are plain literals, and changing a game rule does not
 * change them.
 */
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Scenes;

/// <summary>Every text the screens around the board show, in Spanish and English.</summary>
public static class ScreenTexts
{
    // main menu
    public static readonly Bilingual PLAY = new("Jugar", "Play");
    /// <summary>
    /// Used three times by the main menu's daily button: on the playable face and as the name above
    /// both the lock's and the countdown's line.
    /// </summary>
    public static readonly Bilingual DAILY = new("Reto diario", "Daily level");
    /// <summary>
    /// The 31 is typed into the text and has to agree with the hint in PAGE_HINTS that says the
    /// daily level unlocks after level 30.
    /// </summary>
    public static readonly Bilingual DAILY_LOCKED = new("Desde el nivel 31", "From level 31");
    /// <summary>
    /// Goes on the countdown face, which is built at zero scale, so the dashes are not on screen
    /// when the menu is first built.
    /// </summary>
    public static readonly Bilingual DAILY_TIMER = new("Próximo en --:--:--", "Next in --:--:--");
    public static readonly Bilingual TAGLINE = new("Un puzle de cubos", "A cube puzzle");

    // level browser
    public static readonly Bilingual LEVELS = new("Niveles", "Levels");

    /// <summary>The browser's title for a page counted from 0 ("Niveles 1–10").</summary>
    public static Bilingual PageTitle(int _page) =>
        new($"{LEVELS.es} {_page * 10 + 1}–{_page * 10 + 10}", $"{LEVELS.en} {_page * 10 + 1}–{_page * 10 + 10}");

    /// <summary>The browser's legend: what one, two and three stars mean. The quarter is written in digits: the
    /// small print drew a fraction glyph too small to read.</summary>
    public static readonly Bilingual[] STAR_LEGEND =
    {
        new("Resuelto", "Solved"),
        new("Mínimo +\u00A025\u00A0%", "Par +\u00A025%"),
        new("Con el mínimo", "At par"),
    };

    /// <summary>One hint under the tiles for each page of the browser.</summary>
    public static readonly Bilingual[] PAGE_HINTS =
    {
        new("Haz clic en un nivel para jugarlo; cada nivel resuelto desbloquea el siguiente.",
            "Click a level to play it; each one you solve unlocks the next."),
        new("Los ascensores suben y bajan torres enteras.", "Lifts carry whole towers up and down."),
        new("Desde el nivel\u00A021 tienes potenciadores en el menú lateral.",
            "From level\u00A021 on, boosters wait in the side menu."),
        new("El reto diario se desbloquea al pasar el nivel\u00A030.", "The daily level unlocks once you pass level\u00A030."),
        new("Los cubos morados empujan torres enteras.", "Purple cubes push whole towers."),
        new("Los cubos verdes descubren casillas ocultas.", "Green cubes uncover hidden squares."),
        new("Una plataforma lleva al cubo que tiene encima.", "A platform carries the cube that stands on it."),
        new("¿Te has atascado? Deshaz el último movimiento o empieza de nuevo.", "Stuck? Undo your last move or start again."),
        new("Gira el tablero para ver lo que hay detrás de las torres.", "Turn the board to see what's hidden behind the towers."),
        new("La recta final: termina los cien niveles y dominarás los cubos.",
            "The home stretch: finish all hundred levels and you'll be a cube master."),
    };

    // side menu
    public static readonly Bilingual BOOSTERS = new("Potenciadores", "Boosters");
    /// <summary>
    /// Shares one spot in the side menu with BOOSTERS: this one is visible at first and the other
    /// starts at zero scale. The no-break space keeps "level" and 21 on the same line when the text
    /// wraps. The same 21 is typed into a hint in PAGE_HINTS, so change both together.
    /// </summary>
    public static readonly Bilingual BOOSTERS_LOCKED = new("Los potenciadores se desbloquean en el nivel\u00A021",
        "Boosters unlock at level\u00A021");
    /// <summary>
    /// Players read "box" here and in REMOVE_CUBE, although the code's names say cube.
    /// </summary>
    public static readonly Bilingual ADD_CUBE = new("Añadir caja", "Add a box");
    public static readonly Bilingual REMOVE_CUBE = new("Quitar caja", "Remove a box");
    public static readonly Bilingual SOLVED_MAP = new("Ver solución", "Show solution");
    public static readonly Bilingual HINT = new("Pista", "Hint");
    /// <summary>
    /// Serves both as the side menu's button and as the title of the settings panel, so a longer
    /// wording must fit in both.
    /// </summary>
    public static readonly Bilingual SETTINGS = new("Ajustes", "Settings");
    /// <summary>
    /// Same words as LEVELS but a separate entry: LEVELS is the stem of PageTitle, so rewording
    /// this button leaves the page titles alone.
    /// </summary>
    public static readonly Bilingual BROWSER = new("Niveles", "Levels");
    public static readonly Bilingual MAIN_MENU = new("Menú principal", "Main menu");
    public static readonly Bilingual EXIT = new("Salir", "Quit");
    public static readonly Bilingual CLOSE = new("Cerrar", "Close");

    // sign-up
    public static readonly Bilingual SIGN_UP_TITLE = new("Elige tu nombre", "Choose your nickname");
    public static readonly Bilingual SIGN_UP_BODY = new("Así te verán los demás jugadores.",
        "This is how other players will see you.");
    /// <summary>
    /// Describes the nickname rule but enforces nothing, so it must be kept in step with the code
    /// that checks names. By this wording "José" does not qualify, because it ends in an accented
    /// letter, while "José1" does.
    /// </summary>
    public static readonly Bilingual NICK_HINT = new("De 4 a 20 caracteres; el último, una letra sin tilde (A–Z) o un número",
        "4 to 20 characters; the last one a plain letter (A–Z) or a digit");
    public static readonly Bilingual NICK_TAKEN = new("Ese nombre ya lo tiene otro jugador",
        "Another player already has that nickname");
    public static readonly Bilingual NICK_CHECKING = new("Comprobando...", "Checking...");
    public static readonly Bilingual NICK_FREE = new("¡Nombre disponible!", "Nickname available!");
    public static readonly Bilingual CANCEL = new("Cancelar", "Cancel");
    public static readonly Bilingual ACCEPT = new("Aceptar", "OK");
    public static readonly Bilingual NICK_PLACEHOLDER = new("Escribe aquí...", "Enter text...");

    // settings
    public static readonly Bilingual LANGUAGE = new("Idioma", "Language");
    public static readonly Bilingual MUSIC = new("Música", "Music");
    /// <summary>
    /// Labels the slider whose release calls SettingsManager.OnPointerUpFxSlider; the music slider
    /// gets no such hook in the panel.
    /// </summary>
    public static readonly Bilingual EFFECTS = new("Efectos", "Effects");
    /// <summary>
    /// SettingsPanel puts this on the rate button on each platform except RuntimePlatform.OTHER,
    /// where WEB_PAGE takes the same child's place.
    /// </summary>
    public static readonly Bilingual RATE_PLAY_STORE = new("Valóranos en Google Play", "Rate us on Google Play");
    /// <summary>
    /// Built on the rate button at the same position as the Play Store label whatever the platform,
    /// so the two would overlap if both were shown.
    /// </summary>
    public static readonly Bilingual RATE_APP_STORE = new("Valóranos en la App Store", "Rate us on the App Store");
    /// <summary>The rate button's label on a platform without a store (the desktop), where it opens the web page.</summary>
    public static readonly Bilingual WEB_PAGE = new("Web de Morvane", "Morvane's website");
    public static readonly Bilingual SHARE = new("Compartir", "Share");
    public static readonly Bilingual FOLLOW = new("Síguenos", "Follow us");
    public static readonly Bilingual TERMS = new("Privacidad y condiciones", "Privacy and terms");
    public static readonly Bilingual CREDITS = new("Créditos", "Credits");
    public static readonly Bilingual BACK = new("Volver", "Back");
    public static readonly Bilingual THANKS_TITLE = new("¡Gracias por jugar!", "Thanks for playing!");
    /// <summary>
    /// The line breaks and bold tags are part of the layout: an opening line, three sections of
    /// heading plus text, and a closing line make 12 lines with the blank ones, before any
    /// wrapping. In the settings panel the box is 820 by 940 (940 - 120 by 1560 - 620), so check
    /// longer wording against that in both languages.
    /// </summary>
    public static readonly Bilingual THANKS_BODY = new(
        "Morvane es un juego independiente.\n\n<b>Diseño y programación</b>\nEl equipo de Morvane\n\n" +
        "<b>Niveles</b>\nCien tableros, cada uno resuelto por nuestro propio solucionador\n\n" +
        "<b>Música y sonido</b>\nCompuestos en código, nota a nota\n\n" +
        "Y gracias a ti, por cada cubo que has movido.",
        "Morvane is an independent game.\n\n<b>Design and code</b>\nThe Morvane team\n\n" +
        "<b>Levels</b>\nA hundred boards, each one proven by our own solver\n\n" +
        "<b>Music and sound</b>\nComposed in code, note by note\n\n" +
        "And thank you, for every cube you have moved.");

    // ending screen; "V79GHT" is where the player's end code goes
    public const string END_CODE_PLACEHOLDER = "V79GHT";
    public static readonly Bilingual THE_END_TITLE = new("¡Lo has conseguido!", "You did it!");
    /// <summary>
    /// The code is typed out in both languages instead of being built from END_CODE_PLACEHOLDER.
    /// All three must match exactly, or a search for the constant would miss one language. The bold
    /// tags enclose the code, so whatever replaces it stays bold.
    /// </summary>
    public static readonly Bilingual MASTER = new(
        "Has resuelto los cien niveles de Morvane.\nYa dominas los cubos.\n\nTu código de campeón:\n<b>V79GHT</b>",
        "You have solved all one hundred levels of Morvane.\nYou are a cube master.\n\nYour champion code:\n<b>V79GHT</b>");

    // loading and blocking screens
    public static readonly Bilingual LOADING_0 = new("Conectando con el servidor...", "Connecting to the server...");
    /// <summary>
    /// Second of three stages. SecurityPanel pairs LOADING_0, LOADING_1 and LOADING_2 with stage
    /// indexes 0, 1 and 2, so their order is the order of the lines on screen.
    /// </summary>
    public static readonly Bilingual LOADING_1 = new("Preparando tus niveles...", "Getting your levels ready...");
    public static readonly Bilingual LOADING_2 = new("¡Ya casi está!", "Almost there!");
    /// <summary>
    /// Starts at 0% to agree with the progress bar, whose fill is built with zero width.
    /// </summary>
    public static readonly Bilingual LOADING_PERCENT = new("Cargando 0%", "Loading 0%");
    public static readonly Bilingual NO_INTERNET_TITLE = new("Sin conexión", "No connection");
    public static readonly Bilingual NO_INTERNET_BODY = new("No podemos conectar con el servidor del juego; seguiremos en cuanto vuelva.",
        "Can't reach the game server; we'll carry on as soon as it's back.");
    /// <summary>
    /// A separate entry because the connection card shows it as its own named line, in another
    /// colour, below the body.
    /// </summary>
    public static readonly Bilingual NO_INTERNET_SAVE = new("Tu partida en este nivel está guardada.",
        "Your game on this level is saved.");
    public static readonly Bilingual BAN_TITLE = new("Cuenta bloqueada", "Account blocked");
    /// <summary>
    /// This card and the maintenance one are built without a button, so the text has to tell the
    /// player everything.
    /// </summary>
    public static readonly Bilingual BAN_BODY = new("Esta cuenta se ha bloqueado por saltarse las normas del juego.",
        "This account has been blocked for breaking the game's rules.");
    public static readonly Bilingual MAINTENANCE_TITLE = new("En mantenimiento", "Under maintenance");
    public static readonly Bilingual MAINTENANCE_BODY = new("Estamos mejorando el servidor. Vuelve a probar en un rato.",
        "We are improving the server. Please try again in a little while.");
    public static readonly Bilingual VERSION_TITLE = new("Actualización necesaria", "Update needed");
    public static readonly Bilingual VERSION_BODY = new("Hay una versión nueva de Morvane. Actualiza para seguir jugando.",
        "A new version of Morvane is out. Update to keep playing.");
    /// <summary>
    /// Label of the button on the version card, the one blocking card that offers an action.
    /// </summary>
    public static readonly Bilingual UPDATE = new("Actualizar", "Update");
}
