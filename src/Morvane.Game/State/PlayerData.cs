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
    public string autoCopyDailyMap = "";
    public string version = "";
}
