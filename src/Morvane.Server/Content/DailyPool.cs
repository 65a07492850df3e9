using Microsoft.Extensions.Logging;

namespace Morvane.Server.Content;

/// <summary>
/// The boards the daily level is drawn from, one a day in file-name order. Every board is proven solvable as it is
/// read; the folder is looked at again now and then, so a board an operator adds is proven (or refused) and served
/// without a restart. The first reading is proven in the background so the server answers meanwhile; whoever asks
/// for the boards before it is done waits for it, since the day's board depends on how many boards prove sound.
/// </summary>
public sealed class DailyPool
{
    private static readonly TimeSpan CheckEvery = TimeSpan.FromSeconds(10);

    private readonly string? folder;
    private readonly ILogger? logger;
    private readonly TimeProvider time = TimeProvider.System;
    private readonly object gate = new();
    private IReadOnlyList<DailyBoard> boards;
    private string stamp = "";
    private long nextCheck;
    private readonly Task firstReading = Task.CompletedTask;
    private readonly Func<string, string, DailyBoard> read = DailyBoard.Parse;

    public DailyPool(IReadOnlyList<DailyBoard> boards) => this.boards = boards;

    private DailyPool(string folder, ILogger logger, TimeProvider time, Func<string, string, DailyBoard> read)
    {
        this.folder = folder;
        this.logger = logger;
        this.time = time;
        this.read = read;
        boards = [];
        // The first reading has just looked at the folder: the next look is due a while after it, as after any other.
        nextCheck = CheckAfter(time.GetTimestamp());
        firstReading = Task.Run(() => Refresh(force: true));
    }

    /// <summary>Done once the folder's first reading is proven.</summary>
    public Task FirstReading => firstReading;

    public IReadOnlyList<DailyBoard> Boards
    {
        get
        {
            firstReading.GetAwaiter().GetResult();
            var now = time.GetTimestamp();
            if (folder is not null && now >= Volatile.Read(ref nextCheck))
            {
                Volatile.Write(ref nextCheck, CheckAfter(now));
                Refresh(force: false);
            }
            return Volatile.Read(ref boards);
        }
    }

    private long CheckAfter(long now) => now + (long)(CheckEvery.TotalSeconds * time.TimestampFrequency);

    /// <summary>The board of a server day, or null for an empty pool.</summary>
    public DailyBoard? ForDay(int dayId)
    {
        var all = Boards;
        return all.Count == 0 ? null : all[(int)((uint)dayId % (uint)all.Count)];
    }

    /// <summary>Reads every *.json of the folder; a broken or unsolvable board is logged and left out.</summary>
    public static DailyPool Load(string folder, ILogger logger, TimeProvider? time = null) => Load(folder, logger, time, DailyBoard.Parse);

    /// <param name="read">Reads and proves one file's text under its name.</param>
    internal static DailyPool Load(string folder, ILogger logger, TimeProvider? time, Func<string, string, DailyBoard> read) =>
        new(folder, logger, time ?? TimeProvider.System, read);

    private void Refresh(bool force)
    {
        lock (gate)
        {
            if (!Directory.Exists(folder))
            {
                if (force)
                    logger!.LogWarning("Daily pool folder {Folder} not found; no daily level will be offered", folder);
                return;
            }
            string[] files;
            string now;
            try
            {
                files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();
                now = string.Join("|", files.Select(f => $"{f}:{File.GetLastWriteTimeUtc(f).Ticks}"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                logger!.LogError("Daily pool folder {Folder} unreadable: {Reason}", folder, e.Message);
                return;
            }
            if (!force && now == stamp)
                return;
            stamp = now;
            var proven = new List<DailyBoard>();
            foreach (var file in files)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                try
                {
                    var info = new FileInfo(file);
                    if (info.Length > 256 * 1024)
                        throw new FormatException("file too large");
                    proven.Add(read(name, File.ReadAllText(file)));
                }
                catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
                {
                    logger!.LogError("Daily board {File} skipped: {Reason}", Path.GetFileName(file), e.Message);
                }
                catch (Exception e)
                {
                    // A proof that breaks down (memory, a fault of the search) costs that board only: thrown out of the
                    // first reading it would fail every later login and daily request, which all wait for that reading.
                    logger!.LogError("Daily board {File} skipped: its proof failed: {Kind}: {Reason}", Path.GetFileName(file),
                        e.GetType().Name, e.Message);
                }
            }
            logger!.LogInformation("Daily pool: {Count} boards from {Folder}", proven.Count, folder);
            Volatile.Write(ref boards, proven);
        }
    }
}
