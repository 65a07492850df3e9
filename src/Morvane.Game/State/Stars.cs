namespace Morvane.Game.State;

/// <summary>
/// The browser's stars for a level: one for solved, a second for a record within a quarter of the par, a third
/// for a record at the par. A level solved before records were kept (or with a record the server did not send
/// back) shows its first star only.
/// </summary>
public static class Stars
{
    public const int MAX = 3;

    public static int For(bool _solved, LevelRecord _record, int _par)
    {
        if (!_solved && !_record.IsSet) return 0;
        if (!_record.IsSet || _par <= 0) return 1;
        // A quarter over the par, counted in whole moves: par 9 allows 11.
        if (_record.moves <= _par) return 3;
        return _record.moves * 4 <= _par * 5 ? 2 : 1;
    }
}
