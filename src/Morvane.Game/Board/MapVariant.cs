using Morvane.Engine;
using Morvane.Rules.MapText;

namespace Morvane.Game.Board;

/// <summary>
/// How the board's map code meets a set of cubes: the board itself, or the solved-map preview's copy of it. The
/// writer and the readers are the same code for both; these settings are all that differ.
/// </summary>
public sealed class MapVariant
{
    public string name = "board";

    // ---- the entire-map writer ----
    /// <summary>X and Z from where each cube stands now, not from where it was created or last reloaded.</summary>
    public bool writesCurrentPlaces;
    /// <summary>A lift is written at its middle floor, not at the floor it has ridden to.</summary>
    public bool writesLiftMiddleFloor;
    /// <summary>The add-box is always written as a gone box at the parking place; otherwise it is left out while parked.</summary>
    public bool writesAddBoxParked;

    // ---- the entire-map reader ----
    public MapTextFormat entireFormat = MapTextFormat.ENTIRE_MAP;
    /// <summary>Every square and piece must lie on the board's grid. The preview reads only what our own writer
    /// wrote, including the add-box at its parking place off the grid.</summary>
    public bool checksCells = true;
    /// <summary>The board's <c>loading</c> flag is raised while a text is applied, and rejections are logged.</summary>
    public bool marksLoading = true;
    public bool turnsGoalsOn;
    /// <summary>A piece whose entry says it has gone is hidden at once (its eliminated mark is left alone).</summary>
    public bool hidesGonePieces;
    /// <summary>Pieces take the place they are created at as their initial place (squares always do).</summary>
    public bool piecesRecordStart = true;

    // ---- the partial-map reader ----
    public MapTextFormat partialFormat = MapTextFormat.PARTIAL_MAP;
    /// <summary>Running tweens of the cubes are finished before they are moved.</summary>
    public bool completesTweens = true;
    /// <summary>The positions read become the cubes' initial positions.</summary>
    public bool recordsStart = true;
    /// <summary>A box already gone from the cubes is passed over without taking an entry.</summary>
    public bool skipsGoneBoxes;
    /// <summary>When this says so, every yellow and purple player is gone and hidden whatever its entry says.</summary>
    public Func<bool>? playersGone;

    /// <summary>The board's own reading and writing.</summary>
    public static readonly MapVariant BOARD = new();

    /// <summary>The solved-map preview: a copy of the board as it stands, moved by the snapshot texts.</summary>
    public static MapVariant Preview(Func<bool> _playersGone) => new()
    {
        name = "preview",
        writesCurrentPlaces = true,
        writesLiftMiddleFloor = true,
        writesAddBoxParked = true,
        entireFormat = MapTextFormat.PREVIEW_ENTIRE_MAP,
        checksCells = false,
        marksLoading = false,
        turnsGoalsOn = true,
        hidesGonePieces = true,
        piecesRecordStart = false,
        partialFormat = MapTextFormat.PREVIEW_PARTIAL_MAP,
        completesTweens = false,
        recordsStart = false,
        skipsGoneBoxes = true,
        playersGone = _playersGone,
    };

    internal void Reject(string _error)
    {
        Log.Error((marksLoading ? "Board: " : "Preview: ") + _error);
    }
}
