/*
 * Feeds broken map texts to MapTextReader.TryRead and checks that each is refused. Nearly all
 * cases go through AssertRejected, which looks for an empty result and for an error naming both
 * the format and the reason. The early tests pass no board size, so only the text's own form is
 * judged. The later ones add a MapBoardSize, which also brings in the limits of the grid and of
 * the cube counts.
 */
using Morvane.Rules.MapText;
using Morvane.Rules.Levels;

namespace Morvane.Rules.Tests.MapText;

/// <summary>Malformed texts are refused whole: nothing of them comes back, and the error says what is wrong.</summary>
public class MapTextRejectionTests
{
    /// <summary>
    /// The centre's decimal comma is also the element separator, so "1,00,0,00,1,00" counts as six
    /// elements, two per coordinate. The head is valid up to the end of floors, which leaves the
    /// fault of a case in what is appended to it.
    /// </summary>
    private const string GOOD_HEAD = "center[1,00,0,00,1,00]floors[0,0,0,1,0,0]";

    /// <summary>
    /// The section object comes back even on failure and must be empty, so sections read before the
    /// fault may not leak out. The reason is matched as a fragment, which means that rewording an
    /// error in the reader can break these cases.
    /// </summary>
    private static void AssertRejected(string _text, MapTextFormat _format, MapBoardSize? _size, string _reason)
    {
        Assert.False(MapTextReader.TryRead(_text, _format, _size, out var s, out var error));
        Assert.True(s.IsEmpty);
        Assert.StartsWith(_format.name + " rejected: ", error);
        Assert.Contains(_reason, error);
    }

    /// <summary>
    /// Elements must be plain whole numbers: 2147483648 is one above int.MaxValue, and the stray
    /// bracket in "1,0[,0" makes the element "0[". Widths follow from the section, so
    /// lifts[1,0,0,2] fails here because four values do not divide into triples of X, floor and Z.
    /// </summary>
    [Theory]
    // A section without its "[".
    [InlineData(GOOD_HEAD + "blocks]", "no \"[\"")]
    [InlineData("center[]floors0,0,0]", "no \"[\"")]
    [InlineData(GOOD_HEAD + "]", "no \"[\"")]
    // Elements that are not numbers.
    [InlineData(GOOD_HEAD + "blocks[a,0,0]", "not a number")]
    [InlineData(GOOD_HEAD + "blocks[1.5,0,0]", "not a number")]
    [InlineData(GOOD_HEAD + "blocks[1,,0]", "not a number")]
    [InlineData(GOOD_HEAD + "blocks[1,0,0,]", "not a number")]
    [InlineData(GOOD_HEAD + "blocks[+1,0,0]", "not a number")]
    [InlineData(GOOD_HEAD + "blocks[-,0,0]", "not a number")]
    [InlineData(GOOD_HEAD + "blocks[1 ,0,0]", "not a number")]
    [InlineData(GOOD_HEAD + "blocks[1e2,0,0]", "not a number")]
    [InlineData(GOOD_HEAD + "blocks[2147483648,0,0]", "not a number")]
    [InlineData(GOOD_HEAD + "blocks[1,0[,0]", "not a number")]
    [InlineData("center[1,00,x,00,1,00]", "not a number")]
    // Square sections not a multiple of 3, piece sections not of 4.
    [InlineData("center[]floors[0,0]", "not a multiple of 3")]
    [InlineData(GOOD_HEAD + "blocks[]lifts[1,0,0,2]", "not a multiple of 3")]
    [InlineData(GOOD_HEAD + "blocks[]lifts[]yellowGoals[]purpleGoals[1]", "not a multiple of 3")]
    [InlineData(GOOD_HEAD + "blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[0,1,0]", "not a multiple of 4")]
    [InlineData(GOOD_HEAD + "blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0,1]", "not a multiple of 4")]
    [InlineData(GOOD_HEAD + "blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[0,1,0,0,0,0]", "not a multiple of 4")]
    // A centre with fewer than six values.
    [InlineData("center[2,50,0,00,3]", "needs 6")]
    [InlineData("center[0]floors[]", "needs 6")]
    // A text cut short inside a section.
    [InlineData(GOOD_HEAD + "blocks[1,0,1", "does not end with")]
    [InlineData(GOOD_HEAD + "blocks", "does not end with")]
    public void MalformedEntireMapIsRejectedWhole(string _text, string _reason)
    {
        AssertRejected(_text, MapTextFormat.ENTIRE_MAP, null, _reason);
        // The preview's reader leaves the centre unread, so a short centre is all it lets through.
        if (_reason == "needs 6") Assert.True(MapTextReader.TryRead(_text, MapTextFormat.PREVIEW_ENTIRE_MAP, out _, out _));
        else AssertRejected(_text, MapTextFormat.PREVIEW_ENTIRE_MAP, null, _reason);
    }

    /// <summary>
    /// In this format a lift is a single value, so lifts[0] is valid and the fault lies further on.
    /// Pieces still take four values: boxes[1,1,1,0,2] has one left over.
    /// </summary>
    [Theory]
    [InlineData("center[]floors[]blocks[]lifts[x]", "not a number")]
    [InlineData("center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[1,1,1,0,2]", "not a multiple of 4")]
    [InlineData("center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,1]", "not a multiple of 4")]
    [InlineData("center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[1,1,1,0,0,0,0]", "not a multiple of 4")]
    // Even the sections a snapshot does not carry must hold numbers.
    [InlineData("center[a]floors[]", "not a number")]
    [InlineData("center[]floors[]blocks", "does not end with")]
    [InlineData("center[]floors[]blocks[]lifts", "does not end with")]
    [InlineData("center[]floors[]blocks]", "no \"[\"")]
    public void MalformedPartialMapIsRejectedWhole(string _text, string _reason) =>
        AssertRejected(_text, MapTextFormat.PARTIAL_MAP, null, _reason);

    /// <summary>
    /// Four cells from -2 reach 1 on both axes. The count of 0 for purple players is a real limit,
    /// so a single entry is already too many.
    /// </summary>
    private static MapBoardSize SmallBoard() => new MapBoardSize(new CellRect(-2, -2, 4, 4))
        .SetCubes(BoardCubes.LIFT, 1).SetCubes(BoardCubes.BOX, 1).SetCubes(BoardCubes.YELLOW_PLAYER, 2).SetCubes(BoardCubes.PURPLE_PLAYER, 0);

    /// <summary>
    /// The count is the number of values divided by the section's width: eight box values make 2
    /// entries against 1 allowed. A piece is X, floor, Z and a 0 or 1 flag, so 0,1,2,1 stands at X
    /// 0, Z 2, just past the last row of cells.
    /// </summary>
    [Theory]
    // More entries than the board has cubes of that kind.
    [InlineData("center[]floors[]blocks[]lifts[0,1]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]", "2 entries but the board has 1")]
    [InlineData("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[0,1,0,0,1,1,1,0]yellowPlayers[]purplePlayers[]", "2 entries but the board has 1")]
    [InlineData("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[0,1,0,1]", "1 entries but the board has 0")]
    // Cells off the grid (X from -2 to 1, Z from -2 to 1).
    [InlineData("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[2,1,0,0]yellowPlayers[]purplePlayers[]", "off the board")]
    [InlineData("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[-3,1,0,0]yellowPlayers[]purplePlayers[]", "off the board")]
    [InlineData("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0,0,1,2,1]purplePlayers[]", "entry 2 at X 0, Z 2 is off the board")]
    [InlineData("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,-3,0]purplePlayers[]", "off the board")]
    public void SnapshotThatDoesNotFitTheBoardIsRejectedWhole(string _text, string _reason)
    {
        // Well formed in itself...
        Assert.True(MapTextReader.TryRead(_text, MapTextFormat.PARTIAL_MAP, out _, out _));
        // ...but not for this board.
        AssertRejected(_text, MapTextFormat.PARTIAL_MAP, SmallBoard(), _reason);
    }

    [Fact]
    public void EntireMapSquaresOffTheGridAreRejectedWhenTheGridIsGiven()
    {
        // Two triples, of which the second has X 5 while the grid ends at 1. The error counts
        // sections from 0, with center as 0 and floors as 1, but entries from 1.
        const string text = "center[]floors[0,0,0,5,0,0]";
        AssertRejected(text, MapTextFormat.ENTIRE_MAP, new MapBoardSize(new CellRect(-2, -2, 4, 4)),
            "section 1 (\"floors\"): entry 2 at X 5, Z 0 is off the board");
    }

    [Fact]
    public void LongBadElementIsShortenedInTheError()
    {
        // An element of 500 characters must not be echoed in full. The limit of 200 covers the
        // whole message, which must still give the element's place, counted from 1.
        string junk = new string('x', 500);
        Assert.False(MapTextReader.TryRead("center[]floors[" + junk + "]", MapTextFormat.ENTIRE_MAP, out _, out var error));
        Assert.True(error.Length < 200, error);
        Assert.Contains("element 1", error);
    }
}
