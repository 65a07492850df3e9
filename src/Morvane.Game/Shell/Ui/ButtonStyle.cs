namespace Morvane.Game.Shell.Ui;

public enum ButtonStyle
{
    /// <summary>Wide yellow pill with dark text.</summary>
    PRIMARY,
    /// <summary>Wide night-blue pill with white text.</summary>
    SECONDARY,
    /// <summary>Round night-blue button holding an icon or a letter.</summary>
    ROUND,
    /// <summary>Round yellow button holding an icon.</summary>
    ROUND_PRIMARY,
    /// <summary>No face of its own: the children are the look (tiles, greetings).</summary>
    PLAIN,
}
