using System.Security.Cryptography;
using System.Text;

namespace Morvane.Game.State;

/// <summary>
/// The byte layout of the save file: a 16-byte header (magic "MVSV", format version, payload length, the first
/// 4 bytes of the payload's SHA-256), then the <see cref="PlayerData"/> fields in order, written with BinaryWriter.
/// A file that is cut short, has trailing bytes, fails its checksum or holds lists of the wrong length is refused.
/// Format 2 adds the level records after the version, format 3 the moves of each snapshot's attempt after them;
/// older files are still read, with no records and no moves. Format 4 adds the 100 lines of play after the moves;
/// older files are read with none.
/// </summary>
public static class SaveFile
{
    public const int FORMAT_VERSION = 4;
    public const int FIRST_FORMAT = 1;
    public const int HEADER_SIZE = 16;
    private static readonly byte[] MAGIC = "MVSV"u8.ToArray();
    // A profile is a few kilobytes; anything far larger is not ours.
    private const int MAX_PAYLOAD = 16 * 1024 * 1024;

    public static byte[] Encode(PlayerData _data) => Encode(_data, FORMAT_VERSION);

    /// <summary>The file in a given format; the first format leaves the records out.</summary>
    public static byte[] Encode(PlayerData _data, int _format)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, true))
        {
            w.Write(_data.uid);
            w.Write(_data.nick);
            w.Write(_data.retries);
            w.Write(_data.dailyRetries);
            w.Write(_data.lang);
            w.Write(_data.musicVolume);
            w.Write(_data.fxVolume);
            w.Write(_data.autoCopyMap.Count);
            foreach (var m in _data.autoCopyMap) w.Write(m);
            w.Write(_data.autoCopyDailyMap);
            w.Write(_data.version);
            if (_format >= 2)
            {
                w.Write(_data.records);
                w.Write(_data.dailyRecords);
            }
            if (_format >= 3) w.Write(_data.snapshotMoves);
            if (_format >= 4)
            {
                w.Write(_data.autoCopyLine.Count);
                foreach (var l in _data.autoCopyLine) w.Write(l);
            }
        }
        var payload = body.ToArray();
        var file = new byte[HEADER_SIZE + payload.Length];
        MAGIC.CopyTo(file, 0);
        BitConverter.TryWriteBytes(file.AsSpan(4, 2), (ushort)_format);
        BitConverter.TryWriteBytes(file.AsSpan(6, 2), (ushort)0);
        BitConverter.TryWriteBytes(file.AsSpan(8, 4), payload.Length);
        Checksum(payload).CopyTo(file.AsSpan(12, 4));
        payload.CopyTo(file, HEADER_SIZE);
        return file;
    }

    /// <summary>The record, or null with the reason when the bytes are not a whole, sound save file.</summary>
    public static PlayerData? Decode(byte[] _file, out string _problem)
    {
        _problem = "";
        if (_file.Length < HEADER_SIZE) { _problem = $"only {_file.Length} bytes"; return null; }
        if (!_file.AsSpan(0, 4).SequenceEqual(MAGIC)) { _problem = "not a save file"; return null; }
        int format = BitConverter.ToUInt16(_file, 4);
        if (format is < FIRST_FORMAT or > FORMAT_VERSION || BitConverter.ToUInt16(_file, 6) != 0) { _problem = $"unknown format {format}"; return null; }
        int length = BitConverter.ToInt32(_file, 8);
        if (length < 0 || length > MAX_PAYLOAD || length != _file.Length - HEADER_SIZE)
        {
            _problem = $"payload of {_file.Length - HEADER_SIZE} bytes where {length} were written";
            return null;
        }
        var payload = _file.AsSpan(HEADER_SIZE);
        if (!Checksum(payload).SequenceEqual(_file.AsSpan(12, 4))) { _problem = "checksum mismatch"; return null; }

        var d = new PlayerData();
        try
        {
            using var r = new BinaryReader(new MemoryStream(_file, HEADER_SIZE, length, false), new UTF8Encoding(false, true));
            d.uid = r.ReadString();
            d.nick = r.ReadString();
            d.retries = r.ReadString();
            d.dailyRetries = r.ReadString();
            d.lang = r.ReadString();
            d.musicVolume = r.ReadSingle();
            d.fxVolume = r.ReadSingle();
            int n = r.ReadInt32();
            if (n != GameManager.NUM_LEVELS) { _problem = $"{n} level snapshots"; return null; }
            for (int i = 0; i < n; i++) d.autoCopyMap.Add(r.ReadString());
            d.autoCopyDailyMap = r.ReadString();
            d.version = r.ReadString();
            if (format >= 2)
            {
                d.records = r.ReadString();
                d.dailyRecords = r.ReadString();
            }
            if (format >= 3) d.snapshotMoves = r.ReadString();
            if (format >= 4)
            {
                int lines = r.ReadInt32();
                if (lines != GameManager.NUM_LEVELS) { _problem = $"{lines} lines of play"; return null; }
                d.autoCopyLine.Clear();
                for (int i = 0; i < lines; i++) d.autoCopyLine.Add(r.ReadString());
            }
            if (r.BaseStream.Position != length) { _problem = "trailing bytes"; return null; }
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or DecoderFallbackException or FormatException)
        {
            _problem = $"unreadable record ({e.GetType().Name})";
            return null;
        }
        return d;
    }

    // Only a guard against torn or damaged files, not against tampering.
    private static byte[] Checksum(ReadOnlySpan<byte> _payload) => SHA256.HashData(_payload)[..4];
}
