namespace Morvane.Game.Level;

/// <summary>The object names of the undo and retry offers, for the level scene that builds them and the manager
/// that finds them.</summary>
public static class OfferNames
{
    public const string UNDO_PANEL = "undoOffer";
    public const string RETRY_PANEL = "retryOffer";
    public const string CLOSE = "btnClose";
    public const string UNDO = "btnUndo";
    public const string RETRY = "btnRetry";
    public const string COUNTER = "btnCounter";
    /// <summary>The content shown; "two" is always hidden.</summary>
    public const string ONE = "one";
    public const string TWO = "two";
    /// <summary>The side-menu shortcut inside "one".</summary>
    public const string SIDE_MENU = "btnSideMenu";
}
