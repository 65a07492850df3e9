using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Scenes;

/// <summary>The level scenes' own texts in both languages.</summary>
public static class LevelTexts
{
    public static readonly Bilingual UNDO_TITLE = new("¿Deshacer el último movimiento?", "Undo the last move?");
    public static readonly Bilingual UNDO = new("DESHACER", "UNDO");
    public static readonly Bilingual RETRY_TITLE = new("¿Empezar el nivel de nuevo?", "Start the level again?");
    public static readonly Bilingual RETRY = new("REINTENTAR", "RETRY");
    public static readonly Bilingual RETRY_SHORT = new("Repetir", "Replay");
    public static readonly Bilingual BROWSER = new("Niveles", "Levels");
    public static readonly Bilingual NEXT_LEVEL = new("SIGUIENTE NIVEL", "NEXT LEVEL");
    public static readonly Bilingual MEDAL = new("MEDALLA", "MEDAL");
    public static readonly Bilingual CONTINUE_MAX_LEVEL = new("IR AL NIVEL", "GO TO LEVEL");
    public static readonly Bilingual LEVEL_COMPLETE = new("¡Nivel superado!", "Level complete!");
    public static readonly Bilingual DAILY_COMPLETE = new("¡Reto diario superado!", "Daily level complete!");
    public static readonly Bilingual MESSAGE = new("¿Te gusta Morvane? Valóralo y síguenos",
        "Enjoying Morvane? Rate it and follow us");
    public static readonly Bilingual RATE = new("Valorar", "Rate");
    /// <summary>Said when the solver has proved that no line of moves solves the level from here.</summary>
    public static readonly Bilingual STUCK = new("Sin salida desde aquí: deshaz o empieza de nuevo",
        "No way out from here: undo or start again");
    /// <summary>The message and its first button where there is no store to rate in (the desktop): the web page.</summary>
    public static readonly Bilingual MESSAGE_WEB = new("¿Te gusta Morvane? Visita nuestra web y síguenos",
        "Enjoying Morvane? Visit our website and follow us");
    public static readonly Bilingual WEB = new("Web", "Website");
    public static readonly Bilingual KEYS = new(
        "Flechas/WASD mover · Tab otro cubo · RePág/AvPág ascensor\nQ/E girar · U deshacer · R reintentar · H pista · Esc menú",
        "Arrows/WASD move · Tab next cube · PgUp/PgDn lift\nQ/E turn · U undo · R retry · H hint · Esc menu");
}
