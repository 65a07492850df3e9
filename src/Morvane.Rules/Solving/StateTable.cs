namespace Morvane.Rules.Solving;

/// <summary>
/// Packed positions of one fixed length, numbered in the order they were first seen. The Zobrist value is only the
/// hash: two keys are the same position only when every byte matches.
/// </summary>
public sealed class StateTable
{
    public readonly int keyLength;
    private readonly ulong[] zobrist;
    private byte[] pool;
    private ulong[] hashes;
    private int[] slots;
    private int mask;
    public int Count { get; private set; }

    public StateTable(int _keyLength, int _seed = 12345)
    {
        keyLength = _keyLength;
        var rng = new Random(_seed);
        zobrist = new ulong[_keyLength * 256];
        for (int i = 0; i < zobrist.Length; i++) zobrist[i] = (ulong)rng.NextInt64() ^ ((ulong)rng.Next() << 40);
        pool = new byte[Math.Max(1, _keyLength) * 1024];
        hashes = new ulong[1024];
        slots = new int[2048];
        Array.Fill(slots, -1);
        mask = slots.Length - 1;
    }

    public ulong Hash(ReadOnlySpan<byte> _key)
    {
        ulong h = 0;
        for (int i = 0; i < _key.Length; i++) h ^= zobrist[i * 256 + _key[i]];
        return h;
    }

    public ReadOnlySpan<byte> Key(int _id) => new(pool, _id * keyLength, keyLength);

    /// <summary>The number of the position, adding it when new; <paramref name="_added"/> says which.</summary>
    public int Intern(ReadOnlySpan<byte> _key, out bool _added)
    {
        ulong h = Hash(_key);
        int i = (int)(h ^ (h >> 29)) & mask;
        while (true)
        {
            int id = slots[i];
            if (id < 0) break;
            if (hashes[id] == h && _key.SequenceEqual(Key(id))) { _added = false; return id; }
            i = (i + 1) & mask;
        }
        int n = Count;
        if ((n + 1) * keyLength > pool.Length) Array.Resize(ref pool, pool.Length * 2);
        if (n >= hashes.Length) Array.Resize(ref hashes, hashes.Length * 2);
        _key.CopyTo(pool.AsSpan(n * keyLength));
        hashes[n] = h;
        slots[i] = n;
        Count = n + 1;
        if (Count * 2 > slots.Length) Grow();
        _added = true;
        return n;
    }

    private void Grow()
    {
        slots = new int[slots.Length * 2];
        Array.Fill(slots, -1);
        mask = slots.Length - 1;
        for (int id = 0; id < Count; id++)
        {
            ulong h = hashes[id];
            int i = (int)(h ^ (h >> 29)) & mask;
            while (slots[i] >= 0) i = (i + 1) & mask;
            slots[i] = id;
        }
    }
}
