namespace Morvane.Rules.MapText;

/// <summary>
/// One variant of the map-text syntax: the nine sections in board-cube order with their names and entry widths.
/// The entire-map text, the partial-map text and the solved-map preview's variants differ only here.
/// </summary>
public sealed class MapTextFormat
{
    public const int SECTION_COUNT = 9;

    /// <summary>Used in error lines.</summary>
    public readonly string name;
    private readonly MapSectionFormat[] sections;

    public MapTextFormat(string _name, params MapSectionFormat[] _sections)
    {
        if (_sections.Length != SECTION_COUNT)
            throw new ArgumentException($"a map text has {SECTION_COUNT} sections, not {_sections.Length}", nameof(_sections));
        if (!_sections[(int)BoardCubes.CENTER].isCenter)
            throw new ArgumentException("the first section is the centre", nameof(_sections));
        name = _name;
        sections = (MapSectionFormat[])_sections.Clone();
    }

    public MapSectionFormat this[BoardCubes _section] => sections[(int)_section];
    public MapSectionFormat GetSection(int _position) => sections[_position];

    /// <summary>The names the writer gives the sections, in board-cube order; the reader does not look at them.</summary>
    private static readonly string[] NAMES =
        { "center", "floors", "blocks", "lifts", "yellowGoals", "purpleGoals", "boxes", "yellowPlayers", "purplePlayers" };

    /// <summary>A format with the usual section names and these values per entry (the centre first).</summary>
    public static MapTextFormat FromWidths(string _name, params int[] _widths)
    {
        if (_widths.Length != SECTION_COUNT)
            throw new ArgumentException($"a map text has {SECTION_COUNT} sections, not {_widths.Length}", nameof(_widths));
        var sections = new MapSectionFormat[SECTION_COUNT];
        for (int p = 0; p < SECTION_COUNT; p++) sections[p] = new MapSectionFormat(NAMES[p], _widths[p], isCenter: p == 0);
        return new MapTextFormat(_name, sections);
    }

    /// <summary>A copy with one section read or written differently.</summary>
    public MapTextFormat With(string _name, BoardCubes _section, MapSectionFormat _format)
    {
        var copy = (MapSectionFormat[])sections.Clone();
        copy[(int)_section] = _format;
        return new MapTextFormat(_name, copy);
    }

    /// <summary>The whole board: centre, squares by kind (X, F, Z) and pieces by kind (X, F, Z, E).</summary>
    public static readonly MapTextFormat ENTIRE_MAP = FromWidths("entire map", MapSectionFormat.CENTER_VALUES, 3, 3, 3, 3, 3, 4, 4, 4);

    /// <summary>The movable state: one floor per lift, and pieces by kind (X, F, Z, E).</summary>
    public static readonly MapTextFormat PARTIAL_MAP = FromWidths("partial map", 0, 0, 0, 1, 0, 0, 4, 4, 4);

    /// <summary>The solved-map preview's copy of the board: written like the entire map, but its reader leaves
    /// the orbit centre where it is.</summary>
    public static readonly MapTextFormat PREVIEW_ENTIRE_MAP = ENTIRE_MAP.With("preview entire map", BoardCubes.CENTER,
        ENTIRE_MAP[BoardCubes.CENTER] with { isRead = false });

    /// <summary>The preview moves its copy with the same text as the board's snapshots.</summary>
    public static readonly MapTextFormat PREVIEW_PARTIAL_MAP = PARTIAL_MAP;
}
