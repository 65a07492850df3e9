namespace Morvane.Game.Level.Search;

/// <summary>What a search may spend: wall time and memory for the positions it keeps.</summary>
public readonly record struct SearchBudget(TimeSpan time, long bytes)
{
    /// <summary>The check after every move: a quarter of a second, 64 MB.</summary>
    public static readonly SearchBudget STUCK = new(TimeSpan.FromMilliseconds(250), 64L << 20);
    /// <summary>A hint the player asked (and may pay) for: longer, since it must find a shortest line.</summary>
    public static readonly SearchBudget HINT = new(TimeSpan.FromSeconds(2), 256L << 20);

    // Per kept position: its key, its hash, its slot in the table (which grows by doubling), its distance and first
    // command, and its place in a layer list.
    private const int PER_POSITION = 44;

    /// <summary>How many positions of a key length fit in the memory budget.</summary>
    public int MaxPositions(int _keyLength) =>
        (int)Math.Clamp(bytes / (Math.Max(1, _keyLength) + PER_POSITION), 1, int.MaxValue / 4);
}
