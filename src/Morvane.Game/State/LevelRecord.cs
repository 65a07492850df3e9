namespace Morvane.Game.State;

/// <summary>
/// The best completion of a level: its moves and its play time in whole seconds. Fewer moves is better; at equal
/// moves the quicker one. Moves 0 means the level has no record yet.
/// </summary>
public readonly record struct LevelRecord(int moves, int seconds)
{
    public static readonly LevelRecord NONE = new(0, 0);

    public bool IsSet => moves > 0;

    /// <summary>Whether this completion beats _other (any completion beats no record).</summary>
    public bool Beats(LevelRecord _other) =>
        IsSet && (!_other.IsSet || moves < _other.moves || (moves == _other.moves && seconds < _other.seconds));

    /// <summary>The better of the two.</summary>
    public LevelRecord Best(LevelRecord _other) => _other.Beats(this) ? _other : this;
}
