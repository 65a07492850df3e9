using Microsoft.Extensions.Logging;

namespace Morvane.Server.Content;

/// <summary>The boards the daily level is drawn from, one a day in file-name order.</summary>
public sealed class DailyPool
{
    public DailyPool(IReadOnlyList<DailyBoard> boards) => Boards = boards;

    public IReadOnlyList<DailyBoard> Boards { get; }

    /// <summary>The board of a server day, or null for an empty pool.</summary>
    public DailyBoard? ForDay(int dayId) =>
        Boards.Count == 0 ? null : Boards[(int)((uint)dayId % (uint)Boards.Count)];

    /// <summary>Reads every *.json of the folder; a broken file is logged and left out.</summary>
    public static DailyPool Load(string folder, ILogger logger)
    {
        var boards = new List<DailyBoard>();
        if (!Directory.Exists(folder))
        {
            logger.LogWarning("Daily pool folder {Folder} not found; no daily level will be offered", folder);
            return new DailyPool(boards);
        }
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                var info = new FileInfo(file);
                if (info.Length > 256 * 1024)
                    throw new FormatException("file too large");
                boards.Add(DailyBoard.Parse(name, File.ReadAllText(file)));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                logger.LogError("Daily board {File} skipped: {Reason}", Path.GetFileName(file), e.Message);
            }
        }
        logger.LogInformation("Daily pool: {Count} boards from {Folder}", boards.Count, folder);
        return new DailyPool(boards);
    }
}
