/*
 * Checks the optional platforms section that may follow the nine fixed ones in a partial map.
 * Texts with and without it are read through the partial format, its preview and a format that
 * knows only the nine, to show that old and new texts and readers get along. Damaged platforms, or
 * platforms that do not fit a given board, must still reject the whole text. The Read helper
 * serves the cases meant to succeed; the refusals call TryRead themselves.
 */
using Morvane.Rules.Levels;
using Morvane.Rules.MapText;

namespace Morvane.Rules.Tests.MapText;

/// <summary>The partial map's section after the nine: where each platform stands.</summary>
public class PlatformSectionTests
{
    /// <summary>
    /// One lift value, one box and one yellow player, so that the nine sections have content to
    /// compare.
    /// </summary>
    private const string NINE = "center[]floors[]blocks[]lifts[-1]yellowGoals[]purpleGoals[]boxes[2,1,0,0]yellowPlayers[0,2,0,0]purplePlayers[]";
    private const string TEN = NINE + "platforms[1,0,-1,3,1,2]";
    /// <summary>The nine sections as every reader before the platforms read them.</summary>
    private static readonly MapTextFormat NINE_ONLY = MapTextFormat.FromWidths("nine", 0, 0, 0, 1, 0, 0, 4, 4, 4);

    /// <summary>
    /// Passing the reader's error to the assertion makes an unexpected refusal explain itself.
    /// </summary>
    private static MapSections Read(string _text, MapTextFormat _format, MapBoardSize? _size = null)
    {
        Assert.True(MapTextReader.TryRead(_text, _format, _size, out var s, out var error), error);
        return s;
    }

    /// <summary>
    /// Six values make two squares of X, floor and Z. GetSquare counts from 0, so index 1 starts at
    /// the fourth value, 3. The section count stays the same even though platforms were read.
    /// </summary>
    [Fact]
    public void Platforms_follow_the_nine_sections_and_read_back_as_written()
    {
        var s = Read(TEN, MapTextFormat.PARTIAL_MAP);
        Assert.Equal(new[] { 1, 0, -1, 3, 1, 2 }, s[BoardCubes.PLATFORM]);
        Assert.Equal(new MapSquareEntry(3, 1, 2), s.GetSquare(BoardCubes.PLATFORM, 1));
        Assert.Equal(MapTextFormat.SECTION_COUNT, s.sectionCount);
        Assert.Equal(TEN, MapTextWriter.Write(s, MapTextFormat.PARTIAL_MAP));
    }

    /// <summary>
    /// Unlike the nine, an empty platforms section is left out altogether, so a text without
    /// platforms is written back unchanged.
    /// </summary>
    [Fact]
    public void A_board_without_platforms_writes_the_nine_sections_alone()
    {
        var s = Read(NINE, MapTextFormat.PARTIAL_MAP);
        Assert.Empty(s[BoardCubes.PLATFORM]);
        Assert.Equal(NINE, MapTextWriter.Write(s, MapTextFormat.PARTIAL_MAP));
    }

    [Theory]
    // An older text, without the platforms, reads the same through the new reader...
    [InlineData(NINE)]
    // ...and a reader of the nine passes over the platforms of a new one.
    [InlineData(TEN)]
    public void The_nine_sections_read_the_same_with_or_without_the_platforms(string _text)
    {
        var nine = Read(_text, NINE_ONLY);
        var partial = Read(_text, MapTextFormat.PARTIAL_MAP);
        // The loop covers the nine sections by place. Platforms lie beyond it and are reached by
        // their cube kind, so they are checked separately below.
        for (int p = 0; p < MapTextFormat.SECTION_COUNT; p++) Assert.Equal(nine.GetValues(p), partial.GetValues(p));
        Assert.Empty(nine[BoardCubes.PLATFORM]);
        Assert.Equal(partial[BoardCubes.PLATFORM], Read(_text, MapTextFormat.PREVIEW_PARTIAL_MAP)[BoardCubes.PLATFORM]);
    }

    [Theory]
    [InlineData(NINE + "platforms[1,0]", "not a multiple of 3")]
    [InlineData(NINE + "platforms[1,x,0]", "not a number")]
    [InlineData(NINE + "platforms[1,0,0", "unclosed")]
    [InlineData(NINE + "platforms 1,0,0]", "has no \"[\"")]
    public void A_damaged_platforms_section_rejects_the_whole_text(string _text, string _why)
    {
        Assert.False(MapTextReader.TryRead(_text, MapTextFormat.PARTIAL_MAP, out var s, out var error));
        Assert.True(s.IsEmpty);
        Assert.Contains(_why, error);
    }

    /// <summary>
    /// Five cells from -2 reach 2, which the box at X 2 in the fixed sections needs. The first case
    /// is accepted although only the platform count is set, so kinds without a count are not
    /// limited. In the third, two platforms are allowed and X 9 is what fails.
    /// </summary>
    [Theory]
    [InlineData(1, "platforms[1,0,-1]", null)]
    [InlineData(1, TEN, "2 entries but the board has 1")]
    [InlineData(2, "platforms[1,0,-1,9,0,0]", "off the board")]
    public void Platforms_must_fit_the_board_they_are_read_for(int _platforms, string _tail, string? _why)
    {
        // A tail that starts with the section name is appended to the nine sections; TEN is
        // already a whole text.
        string text = _tail.StartsWith("platforms", StringComparison.Ordinal) ? NINE + _tail : _tail;
        var size = new MapBoardSize(new CellRect(-2, -2, 5, 5)).SetCubes(BoardCubes.PLATFORM, _platforms);
        bool ok = MapTextReader.TryRead(text, MapTextFormat.PARTIAL_MAP, size, out _, out var error);
        Assert.Equal(_why == null, ok);
        if (_why != null) Assert.Contains(_why, error);
    }
}
