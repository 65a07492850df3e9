using Morvane.Engine;
using Morvane.Game.Board;

namespace Morvane.Game.Level;

/// <summary>The undo offer: a small panel over the level that takes the board back one step when confirmed.</summary>
public sealed class UndoManager : OfferManager<UndoManager>
{
    public static Button? btnUndo => btnConfirm;

    protected override string confirmName => OfferNames.UNDO;

    protected override void Confirm() => BoardManager.UndoMap();
}
