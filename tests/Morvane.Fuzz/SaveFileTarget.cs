using System.Security.Cryptography;
using Morvane.Engine.Platform;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Fuzz;

/// <summary>
/// The profile loaded from whatever lies in the save file (and its backup): the game always ends up with a
/// profile of the right shape and a save file that reads back. The first byte picks what the rest is: the
/// whole file, or a record body that gets a sound header so the checksum does not stop the search early.
/// </summary>
public static class SaveFileTarget
{
    private static readonly FakeDevice DEVICE = new();

    public static void Run(byte[] _input)
    {
        if (_input.Length == 0) return;
        var files = new MemoryFileStorage();
        Services.device = DEVICE;
        Services.files = files;
        var rest = _input[1..];
        switch (_input[0] % 3)
        {
            case 0: files.files[Player.SaveFilePath] = rest; break;
            case 1: files.files[Player.SaveFilePath] = WithHeader(rest); break;
            default:
                // A damaged save beside a backup made of the input.
                files.files[Player.SaveFilePath] = rest;
                files.files[Player.BackupFilePath] = WithHeader(rest);
                break;
        }

        Player.Init();
        Player.LoadData();

        if (Player.retries.Length != 100 || Player.dailyRetries.Length != 2 || Player.autoCopyMap.Count != 100)
            throw new InvalidOperationException("profile of the wrong shape");
        if (!(Player.musicVolume is >= 0f and <= 1f) || !(Player.fxVolume is >= 0f and <= 1f))
            throw new InvalidOperationException("volume out of range");
        if (Player.version != "2.3.8") throw new InvalidOperationException("version taken from the file");
        var saved = files.ReadAllBytes(Player.SaveFilePath) ?? throw new InvalidOperationException("no save file left");
        if (SaveFile.Decode(saved, out var problem) == null)
            throw new InvalidOperationException("save file left unreadable: " + problem);
    }

    /// <summary>The 16-byte header the game writes, around any body.</summary>
    public static byte[] WithHeader(byte[] _payload)
    {
        var file = new byte[SaveFile.HEADER_SIZE + _payload.Length];
        "MVSV"u8.CopyTo(file);
        BitConverter.TryWriteBytes(file.AsSpan(4, 2), (ushort)SaveFile.FORMAT_VERSION);
        BitConverter.TryWriteBytes(file.AsSpan(8, 4), _payload.Length);
        SHA256.HashData(_payload).AsSpan(0, 4).CopyTo(file.AsSpan(12, 4));
        _payload.CopyTo(file, SaveFile.HEADER_SIZE);
        return file;
    }
}
