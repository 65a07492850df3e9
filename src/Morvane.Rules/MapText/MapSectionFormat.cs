namespace Morvane.Rules.MapText;

/// <summary>
/// How one section of a map text is written and read.
/// <paramref name="entryWidth"/> is the number of values per entry; 0 means the section is always written empty
/// and whatever it holds is passed over on reading. The centre is one entry of six values (three coordinates,
/// each as a whole part and hundredths). A section that is not <paramref name="isRead"/> is written as usual but
/// its content is passed over on reading.
/// </summary>
public readonly record struct MapSectionFormat(string name, int entryWidth, bool isCenter = false, bool isRead = true)
{
    public const int CENTER_VALUES = 6;

    /// <summary>True when reading keeps this section's numbers (or its centre).</summary>
    public bool IsKept => isRead && entryWidth > 0;
}
