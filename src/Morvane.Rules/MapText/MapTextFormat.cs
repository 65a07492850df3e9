namespace Morvane.Rules.MapText;

/// <summary>
/// One variant of the map-text syntax: the nine sections in board-cube order with their names and entry widths,
/// and the sections a variant may carry after them. A section after the nine is written only when it has
/// entries, so a board without its cubes writes the nine alone; readers of the nine pass over what follows.
/// The entire-map text, the partial-map text and the solved-map preview's variants differ only here.
/// </summary>
public sealed class MapTextFormat
{
    public const int SECTION_COUNT = 9;
    /// <summary>The nine and the ones a variant may add after them.</summary>
    public const int MAX_SECTIONS = 10;

    /// <summary>Used in error lines.</summary>
    public readonly string name;
    private readonly MapSectionFormat[] sections;
    private MapSectionFormat[] after = Array.Empty<MapSectionFormat>();

    /// <summary>How many sections this variant reads and writes: the nine and those after them.</summary>
    public int Count => SECTION_COUNT + after.Length;

    public MapTextFormat(string _name, params MapSectionFormat[] _sections)
    {
        if (_sections.Length != SECTION_COUNT)
            throw new ArgumentException($"a map text has {SECTION_COUNT} sections, not {_sections.Length}", nameof(_sections));
        if (!_sections[(int)BoardCubes.CENTER].isCenter)
            throw new ArgumentException("the first section is the centre", nameof(_sections));
        name = _name;
        sections = (MapSectionFormat[])_sections.Clone();
    }

    public MapSectionFormat this[BoardCubes _section] => GetSection((int)_section);
    public MapSectionFormat GetSection(int _position) =>
        _position < SECTION_COUNT ? sections[_position] : after[_position - SECTION_COUNT];

    /// <summary>A copy that carries these sections after the nine.</summary>
    public MapTextFormat Followed(string _name, params MapSectionFormat[] _after)
    {
        if (SECTION_COUNT + _after.Length > MAX_SECTIONS)
            throw new ArgumentException($"a map text has at most {MAX_SECTIONS} sections", nameof(_after));
        return new MapTextFormat(_name, sections) { after = (MapSectionFormat[])_after.Clone() };
    }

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
        if ((int)_section >= SECTION_COUNT)
        {
            var later = (MapSectionFormat[])after.Clone();
            later[(int)_section - SECTION_COUNT] = _format;
            return new MapTextFormat(_name, sections) { after = later };
        }
        var copy = (MapSectionFormat[])sections.Clone();
        copy[(int)_section] = _format;
        return new MapTextFormat(_name, copy) { after = after };
    }

    /// <summary>The whole board: centre, squares by kind (X, F, Z) and pieces by kind (X, F, Z, E).</summary>
    public static readonly MapTextFormat ENTIRE_MAP = FromWidths("entire map", MapSectionFormat.CENTER_VALUES, 3, 3, 3, 3, 3, 4, 4, 4);

    /// <summary>The movable state: one floor per lift, pieces by kind (X, F, Z, E), then, on boards with
    /// platforms, where each platform stands (X, F, Z). A piece on a platform keeps the platform's designed cell,
    /// so the nine sections alone still read as they always did.</summary>
    public static readonly MapTextFormat PARTIAL_MAP = FromWidths("partial map", 0, 0, 0, 1, 0, 0, 4, 4, 4)
        .Followed("partial map", new MapSectionFormat("platforms", 3));

    /// <summary>The solved-map preview's copy of the board: written like the entire map, with the platforms after
    /// the nine (X, F, Z where each stands, then X and Z of its designed place), but its reader leaves the orbit
    /// centre where it is.</summary>
    public static readonly MapTextFormat PREVIEW_ENTIRE_MAP = ENTIRE_MAP.With("preview entire map", BoardCubes.CENTER,
        ENTIRE_MAP[BoardCubes.CENTER] with { isRead = false }).Followed("preview entire map", new MapSectionFormat("platforms", 5));

    /// <summary>The preview moves its copy with the same text as the board's snapshots, platforms and all.</summary>
    public static readonly MapTextFormat PREVIEW_PARTIAL_MAP = PARTIAL_MAP;
}
