namespace Morvane.Game.State;

/// <summary>The save-file record: the part of the profile kept between runs, in file order.</summary>
public sealed class PlayerData
{
    public string uid = "";
    public string nick = "";
    /// <summary>The 100 start counters, decimal, joined by ",".</summary>
    public string retries = "";
    /// <summary>Daily id and its start count, joined by ",".</summary>
    public string dailyRetries = "";
    public string lang = "";
    public float musicVolume;
    public float fxVolume;
    public List<string> autoCopyMap = new();
    /// <summary>The 100 lines of play that go with the snapshots. In a file of an earlier format, all empty.</summary>
    public List<string> autoCopyLine = Enumerable.Repeat("", GameManager.NUM_LEVELS).ToList();
    public string autoCopyDailyMap = "";
    public string version = "";
    /// <summary>The best completion of each of the 100 levels as "moves:seconds", joined by ","; "0:0" for none.
    /// Empty in a file of the first format.</summary>
    public string records = "";
    /// <summary>The best completion of each daily board played as "id:moves:seconds", joined by ",".</summary>
    public string dailyRecords = "";
    /// <summary>The moves of the attempt each level's snapshot was taken in, 100 decimals joined by ","; empty
    /// in files before the third format.</summary>
    public string snapshotMoves = "";
}
