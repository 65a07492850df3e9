using Morvane.Rules.Model;

namespace Morvane.Rules.Solving;

/// <summary>
/// Turns a position into its exact key and back. Pieces of one kind are interchangeable to the rules, so the key keeps
/// kinds, not numbers: per square its tower's kinds bottom first and a 0; then each lift's floor, each platform's
/// cell, and one byte per hidden square (revealed or not).
/// </summary>
public sealed class Packer
{
    // Kinds are numbered from 1 (0 ends a tower in a key), so the tables are indexed by the kind itself.
    private static readonly PieceType[] KINDS = Enum.GetValues<PieceType>();
    private static readonly int KIND_SLOTS = KINDS.Max(k => (int)k) + 1;

    private readonly Board board;
    private readonly int[][] idsByKind = new int[KIND_SLOTS][];
    public readonly int length;
    private readonly int towerBytes;

    public Packer(Board _board)
    {
        board = _board;
        foreach (var kind in KINDS)
            idsByKind[(int)kind] = _board.pieces.Where(p => p.type == kind).Select(p => p.index).ToArray();
        towerBytes = _board.squares.Length + _board.pieces.Length;
        length = towerBytes + _board.lifts.Length + 2 * _board.platforms.Length + _board.hiddenSquares.Length;
    }

    public void Pack(Position _p, Span<byte> _key)
    {
        int o = 0;
        for (int s = 0; s < _p.len.Length; s++)
        {
            int b = s * _p.stride;
            for (int i = 0; i < _p.len[s]; i++) _key[o++] = (byte)board.pieces[_p.tower[b + i]].type;
            _key[o++] = 0;
        }
        while (o < towerBytes) _key[o++] = 0;
        foreach (var l in board.lifts) _key[o++] = (byte)(_p.floor[l] + 128);
        foreach (var pl in board.platforms)
        {
            _key[o++] = (byte)(_p.cell[pl] >> 8);
            _key[o++] = (byte)_p.cell[pl];
        }
        foreach (var h in board.hiddenSquares) _key[o++] = _p.hidden[h] ? (byte)1 : (byte)0;
    }

    /// <summary>Rebuilds a position from a key; pieces get numbers of their kind in order of appearance.</summary>
    public void Unpack(ReadOnlySpan<byte> _key, Position _p)
    {
        Span<int> next = stackalloc int[KIND_SLOTS];
        int o = 0;
        int onBoardPlayers = 0;
        for (int s = 0; s < _p.len.Length; s++)
        {
            int b = s * _p.stride, n = 0;
            while (_key[o] != 0)
            {
                int k = _key[o++];
                _p.tower[b + n++] = idsByKind[k][next[k]++];
                if (k != (int)PieceType.BOX && board.goalFor[k]) onBoardPlayers++;
            }
            o++;
            _p.len[s] = n;
        }
        o = towerBytes;
        foreach (var l in board.lifts) _p.floor[l] = _key[o++] - 128;
        foreach (var pl in board.platforms)
        {
            _p.cell[pl] = (_key[o] << 8) | _key[o + 1];
            o += 2;
        }
        foreach (var h in board.hiddenSquares) _p.hidden[h] = _key[o++] == 1;
        _p.toExit = onBoardPlayers;
    }
}
